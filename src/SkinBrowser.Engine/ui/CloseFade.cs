namespace SkinBrowser.Platform.UI;

/// <summary>
/// An object that fades out for a moment when it is hidden. The object is hidden at once, as far as the scene
/// knows (presses, text searches and dumps no longer find it); only the window goes on drawing its last look,
/// fading, for <see cref="Seconds"/> of real time.
/// </summary>
public sealed class CloseFade : Component
{
    public const float Seconds = 0.14f;

    private double _closedAt = double.NegativeInfinity;

    protected override void OnActivate() => _closedAt = double.NegativeInfinity;

    protected override void OnDeactivate() => _closedAt = Clock.RealTime;

    /// <summary>How opaque the fading look is at <paramref name="realTime"/>: 0 when there is none to draw.</summary>
    public float OpacityAt(double realTime)
    {
        if (Owner.ActiveSelf || Owner.Parent is { ActiveInHierarchy: false })
        {
            // Shown, or hidden with what holds it (a screen change), which has no closing look of its own.
            return 0;
        }
        var t = (realTime - _closedAt) / Seconds;
        return t is >= 0 and < 1 ? (float)(1 - t) * (float)(1 - t) : 0;
    }
}
