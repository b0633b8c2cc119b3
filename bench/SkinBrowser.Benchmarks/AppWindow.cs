using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Scripting;
using SkinBrowser.Scenes;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// The real app in a real window (run under a display, e.g. <c>xvfb-run -a</c>) on its embedded servers, with
/// a fresh data folder of its own, its frames unpaced and driven by scripts.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    private readonly string _dataDir;
    private readonly IAsyncDisposable _embedded;
    private readonly IBackend _backend;
    private readonly ScriptRunner _runner;

    private AppWindow(string dataDir, IAsyncDisposable embedded, IBackend backend, Engine engine)
    {
        _dataDir = dataDir;
        _embedded = embedded;
        _backend = backend;
        Engine = engine;
        _runner = new ScriptRunner(engine, Console.Out) { Fast = true };
    }

    public Engine Engine { get; }

    public static AppWindow Start()
    {
        var dataDir = Directory.CreateTempSubdirectory("skinbrowser-bench-").FullName;
        var log = new DebugLog(TextWriter.Null, LogLevel.Error, capture: false);
        var settings = new ComponentSettings(ComponentSettings.ComponentTypesOf(typeof(SceneManager).Assembly));
        var embedded = EmbeddedDefault.StartIfUnconfiguredAsync(settings, dataDir, log).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("The embedded servers did not start.");
        var backend = WindowBackend.Create(log, fast: true);
        var services = new EngineServices(new StepClock(), log) { Settings = settings, Files = new DataFiles(dataDir) };
        WindowBackend.Configure(services, backend);
        var engine = new Engine(services, backend, AppScene.Build);
        engine.Start();
        return new AppWindow(dataDir, embedded, backend, engine);
    }

    /// <summary>Runs script lines (see the README's scripted runs).</summary>
    public void Run(string script) => _runner.Run(Script.Parse(script));

    /// <summary>Enters the grid and runs frames until all nine figures show their skins.</summary>
    public void EnterGrid()
    {
        Run("until Please Tap to Continue 60\ntap 270 520\nframes 2");
        RunUntil(() => SceneManager.instance is { } c && c.characters.All(f => f.isSkinLoaded), "The first page did not load.");
    }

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
        _backend.Dispose();
        _embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dataDir, recursive: true);
    }
}
