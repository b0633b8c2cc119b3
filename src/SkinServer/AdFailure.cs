namespace SkinServer;

/// <summary>
/// A failed load that the ads route reports for a kind instead of its ads: the error code and description that
/// the app's SDK passes on in its load-failed event.
/// </summary>
/// <param name="Code">The error code, any integer.</param>
/// <param name="Description">The description, sent as written.</param>
public sealed record AdFailure(int Code, string Description)
{
    /// <summary>The description, sent as written.</summary>
    public string Description { get; init; } = Description ?? throw new ArgumentNullException(nameof(Description));
}
