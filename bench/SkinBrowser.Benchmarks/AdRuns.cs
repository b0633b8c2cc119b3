using System.Globalization;
using KestrelSdk;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// <c>ads frames [SECONDS]</c>, in a real window (run under a display, e.g. <c>xvfb-run -a</c>) on the embedded
/// servers: the grid's frame times over SECONDS of unpaced frames in blocks of five seconds' worth, taking
/// turns between no banner and a banner that is loaded anew at the block's start (its request and decoding
/// under way while the frames run) and then shown; turns keep a loaded machine's drift out of the comparison.
/// Then whether the page turn that finds an interstitial ready shows it in its own frame, with that frame's time.
/// </summary>
public static class AdRuns
{
    private const int BlockFrames = 300;

    public static bool TryRun(string[] args)
    {
        if (args is not ["ads", "frames", ..])
        {
            return false;
        }
        Run(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60);
        return true;
    }

    private static void Run(int seconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("skinbrowser-bench-").FullName;
        try
        {
            var log = new DebugLog(TextWriter.Null, LogLevel.Error, capture: false);
            var settings = new ComponentSettings(Composition.SettingTypes());
            settings.Set("Rotator.rotateSpeed=0");
            using var app = new WindowedApp(settings, dataDir, log);
            app.EnterGrid(TextWriter.Null, "frames 120");
            var engine = app.Engine;
            var network = (HouseAdNetwork)app.Services.Ads;
            WaitReal(engine, () => network.IsBannerShown && network.IsInterstitialReady());
            // The blocks decide when the banner is up, not the controller's 30-second renewal.
            KestrelAd.Instance!.CancelInvoke(KestrelAd.Instance.HideBannerAd);
            var banner = new List<double>();
            var none = new List<double>();
            for (var block = 0; block < Math.Max(2, seconds * 60 / BlockFrames); block++)
            {
                var withBanner = block % 2 == 1;
                network.DestroyBanner();
                if (withBanner)
                {
                    network.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Top);
                }
                engine.TakeFrameTimes();
                for (var i = 0; i < BlockFrames; i++)
                {
                    engine.Frame();
                }
                (withBanner ? banner : none).AddRange(engine.TakeFrameTimes());
            }
            Console.WriteLine("no banner:        " + Describe(none));
            Console.WriteLine("banner loaded anew and shown: " + Describe(banner));

            var ready = network.IsInterstitialReady();
            app.Services.Input.Click(nameof(SceneManager.NextPage));
            engine.Frame();
            Console.WriteLine($"page turn with an interstitial ready: {ready}, shown in the frame of the turn: {network.IsInterstitialShown}, " +
                $"that frame {engine.TakeFrameTimes()[^1]:0.000} ms");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void WaitReal(Engine engine, Func<bool> condition)
    {
        // Real time for the loads: the unpaced frames would outrun the loopback answers.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            engine.Frame();
        }
    }

    private static string Describe(List<double> times)
    {
        times.Sort();
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        return $"{times.Count} frames, median={times[times.Count / 2]:0.000} ms p99={p99:0.000} ms max={times[^1]:0.000} ms";
    }
}
