namespace SkinBrowser.Platform.Video;

/// <summary>What the decoder writes: frames of <paramref name="Width"/> x <paramref name="Height"/> RGBA pixels at
/// <paramref name="FrameRate"/> frames a second; <paramref name="Duration"/> is the file's length in seconds, 0 when
/// the file does not say.</summary>
public readonly record struct VideoFormat(int Width, int Height, double FrameRate, double Duration);
