using System.Globalization;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Scripting;
using SkinBrowser.Scenes;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>ads frames [SECONDS]</c>, in a real window (run under a display, e.g. <c>xvfb-run -a</c>) on the embedded
/// servers: the grid's frame times over SECONDS of unpaced frames with the house ads off, then with them on (the
/// banner up and renewed every 30 s, interstitials loading), and whether the page turn that finds an
/// interstitial ready shows it in its own frame, with that frame's time.
/// </summary>
public static class AdRuns
{
    public static bool TryRun(string[] args)
    {
        if (args is not ["ads", "frames", ..])
        {
            return false;
        }
        var seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        Run(adsOn: false, seconds);
        Run(adsOn: true, seconds);
        return true;
    }

    private static void Run(bool adsOn, int seconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("skinbrowser-bench-").FullName;
        try
        {
            var log = new DebugLog(TextWriter.Null, LogLevel.Error, capture: false);
            var settings = new ComponentSettings(ComponentSettings.ComponentTypesOf(typeof(SceneManager).Assembly));
            settings.Set("Rotator.rotateSpeed=0");
            if (!adsOn)
            {
                // Configured, but to nothing: every load fails at once without a request.
                settings.Set<HouseAds>(nameof(HouseAds.ConfigUrl), "");
            }
            var embedded = EmbeddedDefault.StartIfUnconfiguredAsync(settings, dataDir, log).GetAwaiter().GetResult()
                ?? throw new InvalidOperationException("The embedded servers did not start.");
            var backend = WindowBackend.Create(log, fast: true);
            var services = new EngineServices(new StepClock(), log) { Settings = settings, Files = new DataFiles(dataDir) };
            WindowBackend.Configure(services, backend);
            var engine = new Engine(services, backend, AppScene.Build);
            using (backend)
            {
                engine.Start();
                var runner = new ScriptRunner(engine, TextWriter.Null) { Fast = true };
                runner.Run(Script.Parse("until Please Tap to Continue 60\ntap 270 520\nframes 120"));
                var network = (HouseAdNetwork)services.Ads;
                if (adsOn)
                {
                    // Real time for the loads: the frames below are unpaced and would outrun the loopback answers.
                    var waited = System.Diagnostics.Stopwatch.StartNew();
                    while ((!network.IsBannerShown || !network.IsInterstitialReady()) && waited.Elapsed < TimeSpan.FromSeconds(20))
                    {
                        engine.Frame();
                    }
                }
                engine.TakeFrameTimes();
                for (var i = 0; i < seconds * 60; i++)
                {
                    engine.Frame();
                }
                var times = engine.TakeFrameTimes();
                Array.Sort(times);
                Console.WriteLine($"ads {(adsOn ? "on " : "off")}: {times.Length} frames, median={times[times.Length / 2]:0.000} ms " +
                    $"p99={times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)]:0.000} ms max={times[^1]:0.000} ms, " +
                    $"banner up: {network.IsBannerShown}");
                if (adsOn)
                {
                    var ready = network.IsInterstitialReady();
                    services.Input.Click(nameof(SceneManager.NextPage));
                    engine.Frame();
                    Console.WriteLine($"page turn with an interstitial ready: {ready}, shown in the frame of the turn: {network.IsInterstitialShown}, " +
                        $"that frame {engine.TakeFrameTimes()[^1]:0.000} ms");
                }
                engine.Stop();
            }
            embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
