using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>A test that needs the ffmpeg program: reported as skipped, with the reason, where it is not on PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public const string MissingReason = "ffmpeg is not on PATH (Debian's package ffmpeg)";

    public FfmpegFactAttribute()
    {
        if (ProgramPath.Find("ffmpeg") is null)
        {
            Skip = MissingReason;
        }
    }
}
