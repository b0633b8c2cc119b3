using System.Diagnostics;
using System.Numerics;

#pragma warning disable RS0030 // Waiting for the network lets real time pass between frames; only the caller's limit is real time.

namespace SkinBrowser.Platform.Headless;

/// <summary>
/// Runs a scene without a window on a 60 Hz step clock: the host of tests and of headless scripted runs.
/// Frames are stepped by the caller; waiting for the network steps frames while real time passes.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessHost(Action<Scene> builder, HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        Log = options.Log ?? new DebugLog(options.Console);
        Clock = new StepClock();
        Services = new EngineServices(Clock, Log) { Settings = options.Settings };
        Services.Screen.PixelSize = options.ScreenSize;
        if (options.DataDir is null)
        {
            DataDir = Path.Combine(Path.GetTempPath(), "skinbrowser-" + Guid.NewGuid().ToString("N"));
            _ownsDataDir = true;
        }
        else
        {
            DataDir = options.DataDir;
        }
        Directory.CreateDirectory(DataDir);
        Services.Files = new DataFiles(DataDir);
        Services.Random = new RandomSource(options.Seed);
        options.Platform?.Invoke(Services);
        options.Configure?.Invoke(Services, DataDir);
        Backend = options.Backend ?? new HeadlessBackend();
        Engine = new Engine(Services, Backend, builder);
        if (options.Start)
        {
            Engine.Start();
        }
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public EngineServices Services { get; }

    public StepClock Clock { get; }

    public DebugLog Log { get; }

    public IBackend Backend { get; }

    public string DataDir { get; }

    public void Frame() => Engine.Frame();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Frame();
        }
    }

    /// <summary>Runs frames until game time has advanced by <paramref name="seconds"/> (at time scale 1).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60));

    /// <summary>Taps at a canvas point in the next frame, and runs that frame.</summary>
    public void Tap(float x, float y)
    {
        Services.Input.Tap(new Vector2(x, y));
        Engine.Frame();
    }

    /// <summary>Puts the primary button down at a canvas point and holds it, and runs that frame.</summary>
    public void PressPointer(float x, float y)
    {
        Services.Input.PointerDown = true;
        Services.Input.PressPointer(new Vector2(x, y));
        Engine.Frame();
    }

    /// <summary>Moves the pointer to a canvas point (held or not), and runs that frame.</summary>
    public void MovePointer(float x, float y)
    {
        Services.Input.PointerPosition = new Vector2(x, y);
        Engine.Frame();
    }

    /// <summary>Lets the primary button go at a canvas point, and runs that frame.</summary>
    public void ReleasePointer(float x, float y)
    {
        Services.Input.PointerDown = false;
        Services.Input.ReleasePointer(new Vector2(x, y));
        Engine.Frame();
    }

    /// <summary>Presses the active button with this object name in the next frame, and runs that frame.</summary>
    public void Click(string objectName)
    {
        Services.Input.Click(objectName);
        Engine.Frame();
    }

    public void PressKey(Key key)
    {
        Services.Input.PressKey(key);
        Engine.Frame();
    }

    public void Type(string text)
    {
        Services.Input.Type(text);
        Engine.Frame();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, letting real time pass between frames so that
    /// network replies can arrive. Returns false when <paramref name="realSecondsLimit"/> ran out first.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double realSecondsLimit = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSecondsLimit)
            {
                return false;
            }
            Engine.Frame();
            if (!condition())
            {
                // Scripted and test runs are the only place a frame may wait on the wall clock.
                using var pause = new ManualResetEventSlim(false);
                pause.Wait(2);
            }
        }
        return true;
    }

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    public void Dispose()
    {
        Engine.Stop();
        Services.PushIfGiven?.Dispose();
        Backend.Dispose();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
