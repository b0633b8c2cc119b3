using System.Diagnostics;
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// Small videos made with ffmpeg in a temporary folder: a one-second clip of 64x48 at 10 frames a second whose
/// top eight rows are red, and damaged copies of it. Without ffmpeg the folder stays empty and the tests that
/// need it are skipped.
/// </summary>
public sealed class VideoFixture : IDisposable
{
    public const int Width = 64;
    public const int Height = 48;
    public const int Frames = 10;

    public VideoFixture()
    {
        Folder = Directory.CreateTempSubdirectory("skinbrowser-video-").FullName;
        if (Ffmpeg is null)
        {
            return;
        }
        Encode(Clip, []);
        var whole = File.ReadAllBytes(Clip);
        // The index of a plain MP4 comes last: half a file has frames but no index.
        File.WriteAllBytes(TruncatedBeforeIndex, whole[..(whole.Length / 2)]);
        Encode(Path.Combine(Folder, "faststart.mp4"), ["-movflags", "+faststart"]);
        var faststart = File.ReadAllBytes(Path.Combine(Folder, "faststart.mp4"));
        File.WriteAllBytes(TruncatedFrames, faststart[..(faststart.Length * 6 / 10)]);
        Run(["-y", "-f", "lavfi", "-i", "testsrc=size=32x32", "-frames:v", "1", Picture]);
    }

    /// <summary>The ffmpeg program found on PATH, or none.</summary>
    public static string? Ffmpeg { get; } = ProgramPath.Find("ffmpeg");

    public string Folder { get; }

    public string Clip => Path.Combine(Folder, "clip.mp4");

    public string TruncatedBeforeIndex => Path.Combine(Folder, "no-index.mp4");

    /// <summary>Index first, then the frames' data cut off at 60%.</summary>
    public string TruncatedFrames => Path.Combine(Folder, "cut-frames.mp4");

    public string Picture => Path.Combine(Folder, "picture.png");

    /// <summary>A new file in the fixture's folder with these bytes.</summary>
    public string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Encode(string path, string[] extra)
    {
        Run([
            "-y", "-f", "lavfi",
            "-i", $"testsrc=size={Width}x{Height}:rate={Frames}:duration=1,drawbox=x=0:y=0:w={Width}:h=8:color=red:t=fill",
            "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", .. extra, path,
        ]);
    }

    private static void Run(string[] arguments)
    {
        var start = new ProcessStartInfo(Ffmpeg!) { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("-hide_banner");
        start.ArgumentList.Add("-loglevel");
        start.ArgumentList.Add("error");
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("ffmpeg could not make the test video: " + errors);
        }
    }
}
