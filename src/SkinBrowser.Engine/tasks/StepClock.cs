namespace SkinBrowser.Platform;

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
