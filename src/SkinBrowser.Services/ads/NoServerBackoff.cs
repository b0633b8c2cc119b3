namespace SkinBrowser.Platform.Ads;

/// <summary>
/// How long a load waits before it fails for want of an ad server, none configured or none that answers: not at
/// all the first time, so the caller hears at once, then twice as long at each failure in a row, up to
/// <see cref="MaxSeconds"/>. A caller that retries at once on every failure would otherwise fill the log and,
/// against a failing server, turn each retry into a request.
/// </summary>
internal sealed class NoServerBackoff
{
    public const double FirstSeconds = 2;
    public const double MaxSeconds = 300;

    private double _next;

    /// <summary>The wait for this failure; the next one waits longer.</summary>
    public double Next()
    {
        var wait = _next;
        _next = wait == 0 ? FirstSeconds : Math.Min(MaxSeconds, wait * 2);
        return wait;
    }

    /// <summary>A server is configured, or answered: the next failure is told at once again.</summary>
    public void Reset() => _next = 0;
}
