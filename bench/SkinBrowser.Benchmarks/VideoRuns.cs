using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// A looping video on the real clock at 60 frames a second, printed as plain lines:
/// <list type="bullet">
/// <item><c>video play [SECONDS] [WIDTH] [HEIGHT] [FPS]</c>: headless, so the frame time is the engine's and the
/// player's alone;</item>
/// <item><c>video window [SECONDS] [WIDTH] [HEIGHT] [FPS]</c>: in a real window (run under a display, e.g.
/// <c>xvfb-run -a</c>), so the texture update of each video frame counts too;</item>
/// <item><c>video promo [SECONDS]</c>: headless, the promotion video widget playing a cached 320x180 video
/// (<see cref="PromoVideoRun"/>).</item>
/// </list>
/// First the same scene shows a still image of the video's size for a while (the baseline), then the video plays
/// for SECONDS. Printed: frame times of both phases, the video frames shown against the video's own rate, what
/// the main thread allocated, the heap and resident memory every ten seconds, and the decoder processes left.
/// </summary>
public static class VideoRuns
{
    private const double FrameSeconds = 1.0 / 60;

    public static bool TryRun(string[] args)
    {
        switch (args)
        {
            case ["video", "promo", ..]:
                PromoVideoRun.Play(Arg(args, 2, 60));
                return true;
            case ["video", "play" or "window", ..]:
                Play(args[1] == "window", Arg(args, 2, 60), Arg(args, 3, 320), Arg(args, 4, 180), Arg(args, 5, 24));
                return true;
            default:
                return false;
        }
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;

    private static void Play(bool window, int seconds, int width, int height, int fps)
    {
        var folder = Directory.CreateTempSubdirectory("skinbrowser-bench-video-").FullName;
        try
        {
            var clip = Path.Combine(folder, "clip.mp4");
            const int ClipSeconds = 4;
            Encode(clip, width, height, fps, ClipSeconds);
            var services = new EngineServices(new RealClock(), new DebugLog(Console.Out, LogLevel.Error)) { Files = new DataFiles(folder) };
            IBackend backend = window ? new RaylibBackend(new RaylibBackendOptions { TargetFps = 0 }) : new HeadlessBackend();
            ImageElement view = null!;
            VideoPlayer player = null!;
            var engine = new Engine(services, backend, scene =>
            {
                var root = scene.CreateObject("canvas", null, RectNode.Fill());
                root.AddComponent<Canvas>();
                view = scene.CreateObject("video", root, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500f * height / width), new Vector2(0.5f, 0.5f)))
                    .AddComponent<ImageElement>();
                player = view.Owner.AddComponent<VideoPlayer>();
                player.Looping = true;
                player.Source = clip;
            });
            using (backend)
            {
                engine.Start();
                var still = new PixelImage(width, height);
                still.Fill(new Rgba32(40, 90, 160));
                still.Apply();
                view.Image = still;
                var baseline = Paced(engine, Math.Max(5, seconds / 6), null);

                var loops = 0;
                var errors = new List<string>();
                player.LoopPointReached += _ => loops++;
                player.ErrorReceived += (_, message) => errors.Add(message);
                player.Play();
                // Let it prepare; then the image it plays into is the one shown.
                var watch = Stopwatch.StartNew();
                while (!player.IsPlaying && errors.Count == 0 && watch.Elapsed.TotalSeconds < 10)
                {
                    engine.Frame();
                    Thread.Sleep(5);
                }
                if (!player.IsPlaying)
                {
                    throw new InvalidOperationException("The video did not start: " + string.Join("; ", errors));
                }
                view.Image = player.TargetImage;
                var playing = Paced(engine, seconds, player);
                var pid = Environment.ProcessId;
                Console.WriteLine($"video {width}x{height} at {fps} fps, {(window ? "in a window" : "headless")}, {seconds} s playing, looping every {ClipSeconds} s");
                Console.WriteLine(Line($"still image of the same size: {baseline.Times.Length} frames, median {Median(baseline.Times):0.000} ms, p99 {P99(baseline.Times):0.000} ms"));
                Console.WriteLine(Line($"playing: {playing.Times.Length} frames, median {Median(playing.Times):0.000} ms, p99 {P99(playing.Times):0.000} ms, max {playing.Times.Max():0.000} ms"));
                Console.WriteLine(Line($"frames that showed a new video frame: {playing.Presenting.Length}, median {Median(playing.Presenting):0.000} ms, p99 {P99(playing.Presenting):0.000} ms; the player's share of such a frame, median over the still image's: {Median(playing.Presenting) - Median(baseline.Times):0.000} ms"));
                Console.WriteLine(Line($"video frames shown: {playing.Presenting.Length} in {playing.Seconds:0.0} s = {playing.Presenting.Length / playing.Seconds:0.00} a second (the video's own rate {fps}); loops {loops}; errors {errors.Count}"));
                Console.WriteLine(Line($"allocated by the frames while playing: {playing.MainThreadBytes / (double)playing.Times.Length:0.0} bytes a frame ({playing.MainThreadBytes} in all; still image: {baseline.MainThreadBytes})"));
                foreach (var sample in playing.Memory)
                {
                    Console.WriteLine(sample);
                }
                player.Stop();
                Thread.Sleep(500);
                var (children, zombies) = Children(pid);
                Console.WriteLine($"after stop: child processes {children}, zombies {zombies}; managed heap after a collection {Heap() / 1024} KiB");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal sealed record Phase(double[] Times, double[] Presenting, double Seconds, long MainThreadBytes, List<string> Memory);

    /// <summary>Runs frames on a 60 Hz beat for <paramref name="seconds"/>, timing each <see cref="Engine.Frame"/>.</summary>
    internal static Phase Paced(Engine engine, int seconds, VideoPlayer? player)
    {
        var count = seconds * 60;
        var times = new double[count];
        var presenting = new List<double>(count);
        var memory = new List<string>();
        var frameWatch = new Stopwatch();
        var clock = Stopwatch.StartNew();
        var allocated = 0L;
        var lastVersion = player?.TargetImage?.Version ?? 0;
        for (var i = 0; i < count; i++)
        {
            var due = i * FrameSeconds;
            while (clock.Elapsed.TotalSeconds < due - 0.002)
            {
                Thread.Sleep(1);
            }
            while (clock.Elapsed.TotalSeconds < due)
            {
                Thread.SpinWait(50);
            }
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            frameWatch.Restart();
            engine.Frame();
            times[i] = frameWatch.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            var version = player?.TargetImage?.Version ?? 0;
            if (version != lastVersion)
            {
                presenting.Add(times[i]);
                lastVersion = version;
            }
            if (player is not null && i % 600 == 0)
            {
                // Outside the timed frame; the collection shows what is still held, not what waits to be collected.
                using var self = Process.GetCurrentProcess();
                memory.Add(Line($"t={i / 60,4} s: managed heap after a collection {Heap() / 1024} KiB, resident {self.WorkingSet64 / (1024 * 1024)} MiB, decoder pid {player.DecoderProcessId}"));
            }
            if (engine.FrameTimes.Count > 1000)
            {
                engine.ResetFrameTimes();
            }
        }
        return new Phase(times, [.. presenting], clock.Elapsed.TotalSeconds, allocated, memory);
    }

    internal static void Encode(string path, int width, int height, int fps, int seconds)
    {
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi",
            "-i", $"testsrc=size={width}x{height}:rate={fps}:duration={seconds}",
            "-c:v", "mpeg4", "-q:v", "3", "-pix_fmt", "yuv420p", path,
        })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start.");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("ffmpeg could not make the clip: " + errors);
        }
    }

    /// <summary>This process's children, and how many of them are zombies, from /proc.</summary>
    internal static (int Children, int Zombies) Children(int pid)
    {
        var children = 0;
        var zombies = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // "pid (name) state ppid ...": the name may hold spaces, so read after its closing parenthesis.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields.Length > 1 && fields[1] == pid.ToString(CultureInfo.InvariantCulture))
                {
                    children++;
                    zombies += fields[0] == "Z" ? 1 : 0;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return (children, zombies);
    }

    internal static double Median(double[] values)
    {
        if (values.Length == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    internal static double P99(double[] values)
    {
        if (values.Length == 0)
        {
            return double.NaN;
        }
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
    }

    internal static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    internal static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }
}
