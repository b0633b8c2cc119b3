using System.Numerics;

namespace SkinBrowser.Platform.Headless;

/// <summary>
/// Runs a scene without a window on a 60 Hz step clock: the host of tests and of headless scripted runs.
/// Frames are stepped by the caller; a wait for a condition is bounded in frames and lets requests under way end between them.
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
            using (Requests.Enter())
            {
                Engine.Start();
            }
        }
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    public EngineServices Services { get; }

    public StepClock Clock { get; }

    public DebugLog Log { get; }

    public IBackend Backend { get; }

    /// <summary>The requests sent in this host's frames.</summary>
    public RequestsInFlight Requests { get; } = new();

    public string DataDir { get; }

    /// <summary>Generous for anything a test waits for: 100 s of game time.</summary>
    public const int DefaultFrameLimit = 6000;

    /// <summary>The longest a frame waits for a request under way, so that game time still moves while one hangs.</summary>
    private static readonly TimeSpan RequestSlice = TimeSpan.FromMilliseconds(2);

    public void Frame() => Step();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until game time has advanced by <paramref name="seconds"/> (at time scale 1).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60));

    /// <summary>Taps at a canvas point in the next frame, and runs that frame.</summary>
    public void Tap(float x, float y)
    {
        Services.Input.Tap(new Vector2(x, y));
        Step();
    }

    /// <summary>Puts the primary button down at a canvas point and holds it, and runs that frame.</summary>
    public void PressPointer(float x, float y)
    {
        Services.Input.PointerDown = true;
        Services.Input.PressPointer(new Vector2(x, y));
        Step();
    }

    /// <summary>Moves the pointer to a canvas point (held or not), and runs that frame.</summary>
    public void MovePointer(float x, float y)
    {
        Services.Input.PointerPosition = new Vector2(x, y);
        Step();
    }

    /// <summary>Lets the primary button go at a canvas point, and runs that frame.</summary>
    public void ReleasePointer(float x, float y)
    {
        Services.Input.PointerDown = false;
        Services.Input.ReleasePointer(new Vector2(x, y));
        Step();
    }

    /// <summary>Presses the active button with this object name in the next frame, and runs that frame.</summary>
    public void Click(string objectName)
    {
        Services.Input.Click(objectName);
        Step();
    }

    public void PressKey(Key key)
    {
        Services.Input.PressKey(key);
        Step();
    }

    public void Type(string text)
    {
        Services.Input.Type(text);
        Step();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; false when <see cref="DefaultFrameLimit"/> frames ran
    /// first. Between frames the requests under way get the time they need to end (a network reply cannot arrive
    /// within a frame that takes no real time); the limit is the only bound, and a passing run never reaches it.
    /// </summary>
    public bool RunUntil(Func<bool> condition) => RunFramesUntil(DefaultFrameLimit, condition);

    /// <summary><see cref="RunUntil"/> with a limit of its own, for a wait longer than the default's game time.</summary>
    public bool RunFramesUntil(int frameLimit, Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= frameLimit)
            {
                return false;
            }
            Step();
            if (!condition())
            {
                BetweenFrames();
            }
        }
        return true;
    }

    /// <summary>Runs <paramref name="count"/> frames, giving the requests under way their time between frames as <see cref="RunUntil"/> does.</summary>
    public void FramesWithIo(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
            BetweenFrames();
        }
    }

    private void Step()
    {
        using (Requests.Enter())
        {
            Engine.Frame();
        }
    }

    private void BetweenFrames()
    {
        if (Requests.AwaitOne(RequestSlice) || RequestsInFlight.Shared.AwaitOne(RequestSlice))
        {
            return;
        }
        // Nothing the host can wait on is under way, but work it cannot see may be (a decoder's process, a push
        // stream's reader, a test's own thread): that work gets the processor for a moment.
        using var pause = new ManualResetEventSlim(false);
        pause.Wait(1);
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
