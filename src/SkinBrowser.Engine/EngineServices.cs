using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Android;
using SkinBrowser.Platform.Sharing;
using SkinBrowser.Platform.Notifications;
using SkinBrowser.Platform.Push;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Platform;

/// <summary>
/// Everything a component may ask of the platform, handed to the scene by the host. The one seam between the
/// app and the machine: a host (window, headless, test) builds its own, so no service is a mutable static and
/// nothing needs resetting between runs.
/// </summary>
public sealed class EngineServices
{
    public EngineServices(IClock clock, DebugLog log)
    {
        Clock = clock;
        Log = log;
        Permissions = new ScriptedPermissions(Focus);
    }

    public IClock Clock { get; }

    public DebugLog Log { get; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public IAudioOutput Audio { get; set; } = new SilentAudio();

    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();

    /// <summary>Whether the app has the user's focus: the window's, unless a platform dialog is up over it.</summary>
    public AppFocus Focus { get; } = new();

    /// <summary>Runtime permissions; headless hosts answer from a list (all granted unless denied).</summary>
    public IRuntimePermissions Permissions { get; set; }

    /// <summary>The phone's shared storage, where the game keeps its custom skin file; in memory unless a host gives the machine's.</summary>
    public IExternalStorage ExternalStorage { get; set; } = new ScriptedExternalStorage();

    /// <summary>The photo gallery; in memory unless a host gives the machine's Pictures folder.</summary>
    public IGallerySaver Gallery { get; set; } = new RecordingGallery();

    /// <summary>Starts another app by package id (the game); records the request unless a host gives the machine's launcher.</summary>
    public IGameLauncher Launcher { get; set; } = new RecordingGameLauncher();

    /// <summary>Overrides for component fields from the settings file and the command line.</summary>
    public ComponentSettings? Settings { get; set; }

    /// <summary>The app's persistent data folder.</summary>
    public DataFiles Files { get; set; } = new(DataFiles.DefaultRoot());

    /// <summary>The durable preferences store, kept in the data folder.</summary>
    public Preferences Prefs
    {
        get => _prefs ??= new Preferences(Path.Combine(Files.Root, PreferencesFileName), Log, FileLimits.Preferences);
        set => _prefs = value;
    }

    public RandomSource Random { get; set; } = new();

    /// <summary>Writes out the preferences' pending changes, if the store was opened.</summary>
    public void FlushPreferences() => _prefs?.Flush();

    /// <summary>The body limit of each kind of download (the scene's <see cref="InputLimits"/> sets them).</summary>
    public ResponseLimits Limits { get; set; } = new();

    /// <summary>The size limit of each kind of local file (the scene's <see cref="InputLimits"/> sets them before the preferences are opened).</summary>
    public FileLimits FileLimits { get; set; } = new();

    /// <summary>Which platform the app runs on. The desktop is never Android; tests switch it to try the phone paths.</summary>
    public bool IsAndroid { get; set; }

    /// <summary>The way into Android's own classes; on the desktop it finds none.</summary>
    public AndroidBridge Android { get; set; } = new(new DesktopAndroidRuntime());

    /// <summary>The network interfaces' state, as the connectivity code reads it.</summary>
    public IReachabilitySource Reachability { get; set; } = new InterfaceReachability();

    /// <summary>Pings of a host, run off the main thread.</summary>
    public IPingService Ping { get; set; } = new SystemPingService();

    /// <summary>The ad-mediation SDK: the house-ad network of our own, over the ad server's <c>/ads/config</c> route.</summary>
    public IAdMediation Ads
    {
        get => _ads ?? throw NotGiven(nameof(Ads));
        set => _ads = value;
    }

    /// <summary>The share sheet: a panel in the window offering the clipboard and the mail program.</summary>
    public IShareSheet ShareSheet
    {
        get => _shareSheet ?? throw NotGiven(nameof(ShareSheet));
        set => _shareSheet = value;
    }

    internal IAdMediation? AdsIfGiven => _ads;

    internal IShareSheet? ShareSheetIfGiven => _shareSheet;

    /// <summary>Opens video files for the video player.</summary>
    public IVideoDecoders Video
    {
        get => _video ?? throw NotGiven(nameof(Video));
        set => _video = value;
    }

    /// <summary>The desktop's file dialog; a scripted one (no dialog unless a test queues answers) unless a host gives the desktop's.</summary>
    public IFileChooser FileChooser { get; set; } = new ScriptedFileChooser();

    /// <summary>Draws a viewport's figure into a picture: the engine's backend (a headless one gives none).</summary>
    public IPictureCapture? Pictures { get; internal set; }

    /// <summary>The clipboard; in memory unless a host gives the window's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The mail program; recorded unless a host gives the desktop's.</summary>
    public IMailComposer Mail { get; set; } = new RecordingMailComposer();

    /// <summary>The push-notification service; a host that knows the service's address gives one that reaches it.</summary>
    public IPushSdk Push
    {
        get => _push ?? throw NotGiven(nameof(Push));
        set => _push = value;
    }

    /// <summary>The push service if the host gave one: the frame loop pumps it, the host ends it.</summary>
    internal IPushSdk? PushIfGiven => _push;

    /// <summary>Developer builds show extra controls (catalogue upload, skin file batch tool).</summary>
    public bool DeveloperMode { get; set; }

    public const string PreferencesFileName = "preferences.json";

    // The phone services that only the desktop's services project implements: a host that builds a scene using
    // them installs them (DesktopServices.Install); an engine-only host never needs them.
    private static InvalidOperationException NotGiven(string service) =>
        new($"This host gives no {service} service; the executable and app test hosts install the desktop's.");

    private Preferences? _prefs;
    private IAdMediation? _ads;
    private IShareSheet? _shareSheet;
    private IVideoDecoders? _video;
    private IPushSdk? _push;
}
