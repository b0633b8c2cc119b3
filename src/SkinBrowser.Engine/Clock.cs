namespace SkinBrowser.Platform;

/// <summary>The frame clock every component reads: game time is scaled, real time is not.</summary>
public interface IClock
{
    /// <summary>Scaled game time in seconds since the clock started (32-bit, as components store it).</summary>
    float Time { get; }

    /// <summary>Scaled seconds that the current frame advanced game time by.</summary>
    float DeltaTime { get; }

    /// <summary>Multiplies how fast game time runs; 0 freezes it.</summary>
    float TimeScale { get; set; }

    /// <summary>Unscaled seconds since start-up.</summary>
    double RealTime { get; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    long FrameCount { get; }

    /// <summary>Advances the clock to the next frame. Called once per frame by the engine.</summary>
    void Advance();
}

/// <summary>
/// A clock that moves in fixed steps, one per frame. Time is derived from an exact count of scaled steps
/// rather than summed as floats, so 60 steps at 60 Hz land on exactly 1.0 s.
/// </summary>
public sealed class StepClock : IClock
{
    private readonly int _stepsPerSecond;
    private double _scaledSteps;
    private float _timeScale = 1f;

    public StepClock(int stepsPerSecond = 60)
    {
        _stepsPerSecond = stepsPerSecond;
    }

    public float Time { get; private set; }

    public float DeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public double RealTime => (double)FrameCount / _stepsPerSecond;

    public long FrameCount { get; private set; }

    public void Advance()
    {
        FrameCount++;
        var before = Time;
        _scaledSteps += _timeScale;
        Time = (float)(_scaledSteps / _stepsPerSecond);
        DeltaTime = Time - before;
    }
}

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
        set => _timeScale = value < 0 ? 0 : value;
    }

    public double RealTime => _watch.Elapsed.TotalSeconds;

    public long FrameCount { get; private set; }

    public void Advance()
    {
        FrameCount++;
        var now = RealTime;
        var step = Math.Min(now - _lastReal, MaxStep);
        _lastReal = now;
        var before = Time;
        _scaled += step * _timeScale;
        Time = (float)_scaled;
        DeltaTime = Time - before;
    }
}
