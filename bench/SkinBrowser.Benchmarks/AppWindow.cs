using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Scripting;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// A <see cref="WindowedApp"/> over a data folder of its own that is removed afterwards, in the grid with all
/// nine figures shown once <see cref="Start"/> returns, driven by scripts and single frames. Interstitials close
/// at once when asked to.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    private readonly string _dataDir;
    private readonly WindowedApp _app;
    private readonly ScriptRunner _runner;

    private AppWindow(string dataDir, WindowedApp app, ScriptRunner runner)
    {
        _dataDir = dataDir;
        _app = app;
        _runner = runner;
    }

    public Engine Engine => _app.Engine;

    /// <summary>Frame times in milliseconds from the start to the tap that enters the grid, the tap excluded.</summary>
    public double[] StartUpFrames { get; private set; } = [];

    /// <summary>Frame times from the tap that enters the grid to the frame that shows the ninth figure.</summary>
    public double[] FirstPageFrames { get; private set; } = [];

    /// <summary>Methods the JIT compiled, and its time, from the tap that enters the grid to the ninth figure shown.</summary>
    public (long Methods, TimeSpan Time) FirstPageJit { get; private set; }

    public static bool AllShown => SceneManager.instance is { } c && c.Grid.Figures.All(f => f.isSkinLoaded);

    /// <summary>Opens the window and enters the grid; the frame times of getting there are left to take.</summary>
    public static AppWindow Start()
    {
        var dataDir = Directory.CreateTempSubdirectory("skinbrowser-bench-").FullName;
        var log = new DebugLog(TextWriter.Null, LogLevel.Error, capture: false);
        var settings = new ComponentSettings(Composition.SettingTypes());
        settings.Set<HouseAds>(nameof(HouseAds.InterstitialCloseDelay), 0f);
        var app = new WindowedApp(settings, dataDir, log);
        var window = new AppWindow(dataDir, app, app.EnterGrid(Console.Out));
        // The script's last frame is the tap's.
        var toTap = app.Engine.TakeFrameTimes();
        window.RunUntil(() => AllShown, "The first page did not load.");
        window.StartUpFrames = toTap[..^1];
        window.FirstPageFrames = [toTap[^1], .. app.Engine.TakeFrameTimes()];
        window.FirstPageJit = (System.Runtime.JitInfo.GetCompiledMethodCount() - app.JitBeforeTap.Methods, System.Runtime.JitInfo.GetCompilationTime() - app.JitBeforeTap.Time);
        return window;
    }

    /// <summary>Runs script lines (see the README's scripted runs).</summary>
    public void Run(string script) => _runner.Run(Script.Parse(script));

    public void RunUntil(Func<bool> done, string failure, int maxFrames = 3000)
    {
        for (var i = 0; !done(); i++)
        {
            if (i >= maxFrames)
            {
                throw new InvalidOperationException(failure);
            }
            Engine.Frame();
        }
    }

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
