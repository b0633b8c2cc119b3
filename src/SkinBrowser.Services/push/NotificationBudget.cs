namespace SkinBrowser.Platform.Push;

/// <summary>
/// How many desktop notifications the push SDK may put up: <see cref="Burst"/> at once, then one more every
/// <see cref="RefillSeconds"/>, so that whoever controls the push service cannot flood the user's desktop
/// however many notifications it sends. What the budget holds back is counted, with the latest of it, for one
/// notification that sums it up as soon as the budget allows.
/// </summary>
public sealed class NotificationBudget
{
    public const int Burst = 3;
    public const double RefillSeconds = 20;

    private readonly Func<double> _now;
    private double _tokens = Burst;
    private double _at;

    /// <param name="now">Seconds on a clock that only moves forward.</param>
    public NotificationBudget(Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
        _at = now();
    }

    /// <summary>Notifications held back since the last one shown.</summary>
    public int Held { get; private set; }

    /// <summary>The key, title and body of the latest notification held back.</summary>
    public (string Key, string Title, string Body) Latest { get; private set; }

    /// <summary>Takes one notification from the budget; false when it is spent.</summary>
    public bool TryTake()
    {
        var now = _now();
        _tokens = Math.Min(Burst, _tokens + (now - _at) / RefillSeconds);
        _at = now;
        if (_tokens < 1)
        {
            return false;
        }
        _tokens--;
        return true;
    }

    public void Hold(string key, string title, string body)
    {
        Held++;
        Latest = (key, title, body);
    }

    /// <summary>The held notifications have been summed up in one.</summary>
    public void Release() => Held = 0;
}
