using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Scripting;
using SkinBrowser.Scenes;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// The app's scene in a real window on its embedded servers over a fresh data folder, frames unpaced, for the
/// window runs; entered up to the grid by <see cref="EnterGrid"/>.
/// </summary>
internal sealed class WindowedApp : IDisposable
{
    private readonly EmbeddedServer _embedded;

    public WindowedApp(ComponentSettings settings, string dataDir, DebugLog log)
    {
        _embedded = EmbeddedDefault.StartIfUnconfiguredAsync(settings, dataDir, log).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("The embedded servers did not start.");
        Backend = WindowBackend.Create(log, fast: true);
        Services = new EngineServices(new StepClock(), log) { Settings = settings, Files = new DataFiles(dataDir) };
        WindowBackend.Configure(Services, Backend);
        Engine = new Engine(Services, Backend, AppScene.Build);
        Engine.Start();
        // As the app's own start does.
        Engine.Frame();
        Composition.WarmUpFrameCode();
    }

    public IBackend Backend { get; }

    public EngineServices Services { get; }

    public Engine Engine { get; }

    /// <summary>Methods the JIT had compiled, and its time so far, just before the tap that enters the grid.</summary>
    public (long Methods, TimeSpan Time) JitBeforeTap { get; private set; }

    /// <summary>Waits for the welcome screen and the catalogue, and taps into the grid.</summary>
    public ScriptRunner EnterGrid(TextWriter output, string after = "")
    {
        var runner = new ScriptRunner(Engine, output) { Fast = true };
        // This host installs no permission service, so no storage question comes up to be answered.
        runner.Run(Script.Parse("until Please Tap to Continue 60"));
        // The log is not kept for reading (its lines would add to the memory measured), so the catalogue's
        // arrival is read off its manager rather than waited for as a logged line.
        for (var frames = 0; SkinPackManager.Instance?.skinPackDataArrived != true; frames++)
        {
            if (frames >= 20000 || Backend.CloseRequested)
            {
                throw new InvalidOperationException("The catalogue did not arrive.");
            }
            Engine.Frame();
        }
        JitBeforeTap = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
        runner.Run(Script.Parse("tap 270 520\n" + after));
        return runner;
    }

    public void Dispose()
    {
        Engine.Stop();
        Backend.Dispose();
        _embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
