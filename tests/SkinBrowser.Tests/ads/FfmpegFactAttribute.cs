namespace SkinBrowser.Tests.Ads;

/// <summary>A test that plays the demo's rewarded video, which the generator writes only with ffmpeg on PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "ffmpeg"))))
        {
            Skip = "ffmpeg is not on PATH, so the demo content has no rewarded video.";
        }
    }
}
