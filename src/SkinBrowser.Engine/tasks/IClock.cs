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
