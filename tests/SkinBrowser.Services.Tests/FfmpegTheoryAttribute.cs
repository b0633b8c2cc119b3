namespace SkinBrowser.Tests.Platform;

/// <summary>A table of cases that needs the ffmpeg program: skipped, with the reason, where it is not on PATH.</summary>
public sealed class FfmpegTheoryAttribute : TheoryAttribute
{
    public FfmpegTheoryAttribute()
    {
        if (VideoFixture.Ffmpeg is null)
        {
            Skip = FfmpegFactAttribute.MissingReason;
        }
    }
}
