namespace SkinBrowser.Platform.Push;

/// <summary>How the push SDK paces its connection to the service.</summary>
/// <param name="FirstRetry">The wait after the first failure in a row; each further failure doubles it.</param>
/// <param name="MaxRetry">The longest wait between two tries.</param>
/// <param name="IdleTimeout">A stream silent for this long is taken for dead (the service sends a comment every 15 s).</param>
/// <param name="RequestTimeout">A registration, a post, or the opening of a stream that takes longer fails.</param>
public sealed record PushTimings(TimeSpan FirstRetry, TimeSpan MaxRetry, TimeSpan IdleTimeout, TimeSpan RequestTimeout)
{
    public static PushTimings Default { get; } = new(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(45), TimeSpan.FromSeconds(15));
}
