namespace SkinBrowser.Tests.Promo;

/// <summary>A test that plays a demo video, which needs the ffmpeg program: skipped, with the reason, where it is not on PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "ffmpeg"))))
        {
            Skip = "ffmpeg is not on PATH (Debian's package ffmpeg)";
        }
    }
}
