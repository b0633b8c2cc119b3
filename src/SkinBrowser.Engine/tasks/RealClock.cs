/*
 * Each Advance call samples a running stopwatch and publishes Time and DeltaTime, which then hold
 * still until the next call, while RealTime moves on between reads.
 */
#pragma warning disable RS0030 // The window's clock is the one place game time comes from the real clock.

namespace SkinBrowser.Platform;

/// <summary>The window's clock: game time follows real elapsed time, with long stalls capped.</summary>
public sealed class RealClock : IClock
{
    private const double MaxStep = 1.0 / 10;
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _lastReal;
    private double _scaled;
    private float _timeScale = 1f;

    public float Time { get; private set; }

    public float DeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        // A negative scale becomes 0, so game time can freeze but not run backwards.
        set => _timeScale = value < 0 ? 0 : value;
    }

    public double RealTime => _watch.Elapsed.TotalSeconds;

    public long FrameCount { get; private set; }

    public void Advance()
    {
        FrameCount++;
        var now = RealTime;
        // After a 3 s stall at scale 1, game time gains 0.1 s; the rest is dropped, because
        // _lastReal still moves to now.
        var step = Math.Min(now - _lastReal, MaxStep);
        _lastReal = now;
        var before = Time;
        // Summing in double keeps small steps that a large float total would round away.
        _scaled += step * _timeScale;
        Time = (float)_scaled;
        DeltaTime = Time - before;
    }
}
