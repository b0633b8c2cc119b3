namespace SkinBrowser.Platform.Video;

/// <summary>
/// One video file decoded into a small ring of frames by a worker of its own. The main thread only peeks at
/// and releases frames; no call waits on the worker.
/// </summary>
public interface IVideoDecoder
{
    /// <summary>Whether a pass that ends cleanly is followed by another.</summary>
    bool Loop { get; set; }

    /// <summary>The decoding program's process id, -1 between runs; for tests that follow the process.</summary>
    int ProcessId { get; }

    void Start();

    void Stop();

    /// <summary>The video's size and rate, once the decoder has read them.</summary>
    bool TryGetFormat(out VideoFormat format);

    /// <summary>Why decoding failed, or null.</summary>
    string? Error { get; }

    /// <summary>The frame <paramref name="offset"/> places after the oldest one held, if decoded yet.</summary>
    bool TryPeek(int offset, out DecodedFrame frame);

    /// <summary>Gives the oldest frame back to the worker.</summary>
    void Release();

    /// <summary>Whether the pass has ended and every frame has been released; <paramref name="error"/> says why it ended early.</summary>
    bool IsDrained(out string? error);
}
