namespace SkinBrowser.Tests.Platform;

/// <summary>A test that needs the ffmpeg program: reported as skipped, with the reason, where it is not on PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (VideoFixture.Ffmpeg is null)
        {
            Skip = VideoFixture.MissingReason;
        }
    }
}
