using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Scripting;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;
using SkinBrowser.Tests;
using SkinServer;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// Page turns of the real grid, printed as plain lines:
/// <list type="bullet">
/// <item><c>pages latency [TURNS] [DELAY_MS]</c>: headless, against a loopback server that holds every skin
/// image for a fixed delay: frames from the last image's arrival to all nine shown, the time of a whole turn,
/// and how many downloads the server had in flight at once.</item>
/// <item><c>pages churn [TURNS]</c>: in a real window (run under a display, e.g. <c>xvfb-run -a</c>) on the
/// embedded servers: the script's <c>stats</c> line every 100 turns, plus the heap after a full collection and
/// the resident memory, and at the end the peak resident memory of the process.</item>
/// <item><c>pages hitch [TURNS]</c>: in a real window on the embedded servers, unpaced: the slowest frame while
/// the first page loads and while each later page loads (from the press to all nine shown).</item>
/// </list>
/// </summary>
public static class PageTurnRuns
{
    private static readonly FieldInfo DownloadField = typeof(Character).GetField("_download", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("The figure keeps its download elsewhere now.");

    public static bool TryRun(string[] args)
    {
        switch (args)
        {
            case ["pages", "latency", ..]:
                Latency(Arg(args, 2, 60), Arg(args, 3, 80));
                return true;
            case ["pages", "churn", ..]:
                Churn(Arg(args, 2, 1000));
                return true;
            case ["pages", "hitch", ..]:
                Hitch(Arg(args, 2, 100));
                return true;
            default:
                return false;
        }
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;

    private static void Latency(int turns, int delayMs)
    {
        var content = Directory.CreateTempSubdirectory("skinbrowser-bench-").FullName;
        try
        {
            DemoContent.Generate(content);
            using var server = new DelayingSkinServer(content, delayMs);
            var settings = new ComponentSettings(Composition.SettingTypes());
            settings.Set("SkinPackManager.SkinPackApiUrl=" + server.BaseAddress + SkinServerPaths.Catalogue);
            settings.Set("SkinPackManager.SkinPackTextureUrl=" + server.BaseAddress + SkinServerPaths.SkinImagePrefix);
            using var host = DesktopHost.New(AppScene.Build, new HeadlessHostOptions { Settings = settings });
            if (!host.RunUntil(() => SkinPackManager.Instance?.skinPackDataArrived == true))
            {
                throw new InvalidOperationException("The catalogue did not arrive.");
            }
            host.Frames(130);
            host.Tap(270, 520);
            var controller = SceneManager.instance!;
            WaitShown(host, controller);

            var afterArrival = new List<int>();
            var turnMs = new List<double>();
            server.ResetPeak();
            for (var turn = 0; turn < turns; turn++)
            {
                var watch = Stopwatch.StartNew();
                host.Click(controller.Grid.CurrentPageNumber >= controller.MaxPage() ? nameof(SceneManager.FirstPage) : nameof(SceneManager.NextPage));
                var requests = controller.Grid.Figures.Select(c => (SkinBrowser.Platform.WebRequest?)DownloadField.GetValue(c)).ToList();
                var framesSinceArrival = -1;
                while (!controller.Grid.Figures.All(c => c.isSkinLoaded))
                {
                    if (framesSinceArrival < 0 && requests.All(r => r is null || r.IsDone))
                    {
                        framesSinceArrival = 0;
                    }
                    host.Frame();
                    if (framesSinceArrival >= 0)
                    {
                        framesSinceArrival++;
                    }
                    // The pictures are decoded on the worker once their bodies are in: frames a millisecond apart,
                    // still far quicker than a real 60 Hz, give that work its moment as real frames would.
                    Pause();
                    if (watch.Elapsed > TimeSpan.FromSeconds(20))
                    {
                        throw new InvalidOperationException("A page turn did not finish.");
                    }
                }
                afterArrival.Add(Math.Max(framesSinceArrival, 0));
                turnMs.Add(watch.Elapsed.TotalMilliseconds);
            }
            turnMs.Sort();
            Console.WriteLine($"page turns: {turns}, each image held {delayMs} ms by the server");
            Console.WriteLine($"frames from the last image's arrival to all nine shown: max={afterArrival.Max()} " +
                $"counts={string.Join(" ", afterArrival.GroupBy(f => f).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"))}");
            Console.WriteLine($"whole turn, click to nine shown: median={turnMs[turnMs.Count / 2]:0.0} ms max={turnMs[^1]:0.0} ms " +
                $"(one after another would take at least {9 * delayMs} ms)");
            Console.WriteLine($"downloads in flight at once on the server: peak={server.PeakInFlight}");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static void WaitShown(HeadlessHost host, SceneManager controller)
    {
        if (!host.RunUntil(() => controller.Grid.Figures.All(c => c.isSkinLoaded)))
        {
            throw new InvalidOperationException("The first page did not load.");
        }
    }

    private static void Churn(int turns)
    {
        var dataDir = Directory.CreateTempSubdirectory("skinbrowser-bench-").FullName;
        try
        {
            var log = new DebugLog(TextWriter.Null, LogLevel.Error, capture: false);
            var settings = new ComponentSettings(Composition.SettingTypes());
            settings.Set<HouseAds>(nameof(HouseAds.InterstitialCloseDelay), 0f);
            using (var app = new WindowedApp(settings, dataDir, log))
            {
                var runner = app.EnterGrid(Console.Out, "frames 30\nstats");
                ReportCollectedHeap(0);
                var controller = SceneManager.instance!;
                for (var done = 0; done < turns;)
                {
                    var chunk = new StringBuilder();
                    for (var i = 0; i < 100 && done < turns; i++, done++)
                    {
                        // The images arrive within a few unpaced frames on loopback; 12 frames leave them time.
                        var page = (done + 1) % (controller.maxPage + 1);
                        // Ads stay on: an interstitial that a turn brings up is closed at once (a click with none up only logs).
                        chunk.AppendLine(page == 0 ? "click FirstPage" : "click NextPage").AppendLine("frames 12").AppendLine("click CloseAd");
                    }
                    chunk.AppendLine("stats");
                    runner.Run(Script.Parse(chunk.ToString()));
                    ReportCollectedHeap(done);
                }
            }
            Console.WriteLine($"peak resident memory over the run: {ResidentKiB("VmHWM:") / 1024} MiB");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void ReportCollectedHeap(int turns)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Console.WriteLine($"after {turns} turns: heap after a full collection {GC.GetTotalMemory(true) / 1024} KiB, resident {ResidentKiB("VmRSS:") / 1024} MiB");
    }

    private static void Hitch(int turns)
    {
        // The engine times every frame, the ones that scripted presses run included.
        using var app = AppWindow.Start();
        var first = app.FirstPageFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first page, tap to nine shown: {first.Length} frames ({string.Join(", ", first.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))} ms), slowest {first.Max():0.0} ms, over 33 ms: {first.Count(t => t > 33)}, " +
            $"{app.FirstPageJit.Methods} methods compiled in {app.FirstPageJit.Time.TotalMilliseconds:0.0} ms of JIT " +
            $"(start-up to the tap: slowest of {app.StartUpFrames.Length} frames {app.StartUpFrames.Max():0.0} ms)"));

        app.Run("frames 30");
        var controller = SceneManager.instance!;
        var frameMs = new List<double>();
        var slowest = new List<double>();
        for (var turn = 0; turn < turns; turn++)
        {
            app.Engine.TakeFrameTimes();
            app.Run(controller.Grid.CurrentPageNumber >= controller.MaxPage() ? "click FirstPage" : "click NextPage");
            app.RunUntil(() => AppWindow.AllShown, "A page did not load.");
            var times = app.Engine.TakeFrameTimes();
            frameMs.AddRange(times);
            slowest.Add(times.Max());
            // An interstitial that the turn brought up is closed (a click with none up only logs).
            app.Run("click CloseAd");
        }
        frameMs.Sort();
        slowest.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{turns} page turns, press to nine shown: {frameMs.Count} frames, median {frameMs[frameMs.Count / 2]:0.00} ms, " +
            $"p99 {frameMs[(int)(frameMs.Count * 0.99)]:0.0} ms, slowest {frameMs[^1]:0.0} ms, over 33 ms: {frameMs.Count(t => t > 33)}; " +
            $"slowest frame of a turn: median {slowest[slowest.Count / 2]:0.0} ms"));
    }

    /// <summary>The process's resident set now (VmRSS) or at its peak (VmHWM), or 0 where the system does not say.</summary>
    internal static long ResidentKiB(string field)
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
        {
            return 0;
        }
        var line = File.ReadLines(Status).FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static void Pause()
    {
        using var pause = new ManualResetEventSlim(false);
        pause.Wait(1);
    }

    /// <summary>
    /// The catalogue and the skin images of a content folder over loopback HTTP, every image held back for
    /// the same delay, counting how many image requests it serves at once.
    /// </summary>
    private sealed class DelayingSkinServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly string _content;
        private readonly int _delayMs;
        private int _inFlight;
        private int _peak;

        public DelayingSkinServer(string content, int delayMs)
        {
            _content = content;
            _delayMs = delayMs;
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseAddress = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(BaseAddress);
            _listener.Start();
            _ = AcceptAsync();
        }

        public string BaseAddress { get; }

        public int PeakInFlight => Volatile.Read(ref _peak);

        public void ResetPeak() => Volatile.Write(ref _peak, 0);

        public void Dispose() => _listener.Close();

        private async Task AcceptAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                _ = ServeAsync(context);
            }
        }

        private async Task ServeAsync(HttpListenerContext context)
        {
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            byte[]? body = null;
            if (path == SkinServerPaths.Catalogue)
            {
                body = await File.ReadAllBytesAsync(Path.Combine(_content, "catalogue.json"));
            }
            else if (path.StartsWith(SkinServerPaths.SkinImagePrefix, StringComparison.Ordinal))
            {
                var now = Interlocked.Increment(ref _inFlight);
                InterlockedMax(ref _peak, now);
                await Task.Delay(_delayMs);
                var file = Path.Combine(_content, "skins", Path.GetFileName(path));
                body = File.Exists(file) ? await File.ReadAllBytesAsync(file) : null;
                Interlocked.Decrement(ref _inFlight);
            }
            context.Response.StatusCode = body is null ? 404 : 200;
            if (body is not null)
            {
                await context.Response.OutputStream.WriteAsync(body);
            }
            context.Response.Close();
        }

        private static void InterlockedMax(ref int target, int value)
        {
            for (var seen = Volatile.Read(ref target); value > seen; seen = Volatile.Read(ref target))
            {
                if (Interlocked.CompareExchange(ref target, value, seen) == seen)
                {
                    return;
                }
            }
        }
    }
}
