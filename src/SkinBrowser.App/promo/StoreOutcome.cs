namespace KestrelSdk;

/// <summary>What became of a downloaded medium: cached, refused as not being the medium, or not written.</summary>
/// <param name="NotMedium">Why the body is not the medium, or none.</param>
/// <param name="WriteError">Why the file could not be written, or none.</param>
public sealed record StoreOutcome(string? NotMedium, string? WriteError)
{
    public static readonly StoreOutcome Stored = new(null, null);

    /// <summary>The request failed, so there was nothing to store.</summary>
    public static readonly StoreOutcome NotSent = new(null, null);
}
