using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>The screen as the window (or a headless run) reports it.</summary>
public sealed class ScreenInfo
{
    /// <summary>Window size in pixels.</summary>
    public Vector2 PixelSize { get; set; } = new(540, 960);

    /// <summary>The part of the screen free of notches and bars, in pixels, y from the top.</summary>
    public RectF? SafeAreaOverride { get; set; }

    public RectF SafeArea => SafeAreaOverride ?? new RectF(0, 0, PixelSize.X, PixelSize.Y);
}

/// <summary>One-shot sounds. Silent, never failing, where the machine has no sound device.</summary>
public interface IAudioOutput
{
    /// <summary>Plays the clip (a WAV file) once, at <paramref name="volumeScale"/> of full volume.</summary>
    void PlayOneShot(string clipPath, float volumeScale);
}

/// <summary>Opens a web address in the system browser or store app, without waiting for it.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Everything a component may ask of the platform, handed to the scene by the host.</summary>
public sealed class EngineServices
{
    public EngineServices(IClock clock, DebugLog log)
    {
        Clock = clock;
        Log = log;
    }

    public IClock Clock { get; }

    public DebugLog Log { get; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public IAudioOutput Audio { get; set; } = new SilentAudio();

    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();

    /// <summary>Overrides for component fields from the settings file and the command line.</summary>
    public ComponentSettings? Settings { get; set; }

    /// <summary>The app's persistent data folder.</summary>
    public DataFiles Files { get; set; } = new(DataFiles.DefaultRoot());

    /// <summary>The durable preferences store, kept in the data folder.</summary>
    public Preferences Prefs
    {
        get => _prefs ??= new Preferences(Path.Combine(Files.Root, PreferencesFileName), Log);
        set => _prefs = value;
    }

    public RandomSource Random { get; set; } = new();

    /// <summary>Developer builds show extra controls (catalogue upload, skin file batch tool).</summary>
    public bool DeveloperMode { get; set; }

    public const string PreferencesFileName = "preferences.json";

    private Preferences? _prefs;
}

/// <summary>The audio of a run without a sound device: remembers what would have played.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<(string Clip, float Volume)> Played { get; } = [];

    public void PlayOneShot(string clipPath, float volumeScale) => Played.Add((clipPath, volumeScale));
}

/// <summary>The URL opener of headless runs: records the addresses instead of starting a browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string url) => Opened.Add(url);
}
