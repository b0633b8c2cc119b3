using KestrelSdk;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Android;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Net;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Scenes;

/// <summary>
/// The app's whole scene on the headless host with a manual 60 Hz clock, a controlled network (reachable, pings
/// answered at once unless a test says otherwise) and settings pointed at a catalogue address. The promotion
/// catalogue is asked of a server that never answers, unless a test points it elsewhere: its fetch then stays
/// out of the log, whose lines ("USer Craetion failed : ", "data ...") it would otherwise share with the skin
/// catalogue's.
/// </summary>
public sealed class AppTestHost : IDisposable
{
    /// <param name="services">Last say over the services before the scene loads: the machine's storage, gallery, launcher or permissions.</param>
    /// <param name="console">Where the log's lines are printed, as on a terminal; none keeps it silent.</param>
    /// <param name="logFile">Where every line also goes, as to the log file of a windowed run; written out when the host is disposed.</param>
    public AppTestHost(string catalogueUrl, string? textureUrl = null, string? dataDir = null, bool developer = false,
        Action<ComponentSettings>? configure = null, ControlledNetwork? network = null, Action<EngineServices>? services = null,
        TextWriter? console = null, TextWriter? logFile = null)
    {
        _log = logFile is null ? null : new DebugLog(console, file: logFile);
        Network = network ?? new ControlledNetwork { AnswerAtOnce = true };
        Settings = NewSettings();
        Settings.Set("SkinPackManager.SkinPackApiUrl=" + catalogueUrl);
        Settings.Set("KestrelSdkManager.APIDataSettings.CrossPromoDataURL=" + _promotion.Url("/promo/catalogue"));
        if (textureUrl is not null)
        {
            Settings.Set("SkinPackManager.SkinPackTextureUrl=" + textureUrl);
        }
        configure?.Invoke(Settings);
        Host = DesktopHost.New(AppScene.Build, new HeadlessHostOptions
        {
            DataDir = dataDir,
            Log = _log,
            Console = console,
            Settings = Settings,
            Configure = (given, _) =>
            {
                given.DeveloperMode = developer;
                Network.Apply(given);
                services?.Invoke(given);
            },
        });
    }

    private readonly LoopbackResponder _promotion = new(_ => null);

    // The log the host was given, with a file whose writer runs until the log is disposed; none when the host makes its own.
    private readonly DebugLog? _log;

    public HeadlessHost Host { get; }

    public ControlledNetwork Network { get; }

    public ComponentSettings Settings { get; }

    /// <summary>This scene's controller and catalogue client, found in it rather than through their static instances.</summary>
    public SceneManager Controller => Host.Find("SceneManager").GetComponent<SceneManager>() ?? throw new InvalidOperationException("No controller.");

    public SkinPackManager Catalogue => Host.Find("SkinPackManager").GetComponent<SkinPackManager>() ?? throw new InvalidOperationException("No catalogue client.");

    public DebugLog Log => Host.Log;

    public float Time => Host.Clock.Time;

    /// <summary>The texts of the toasts on screen, oldest first.</summary>
    public List<string> Toasts => OnShow(notes: false);

    /// <summary>The app's own notes on show (what an action did, or why it failed), apart from the toasts.</summary>
    public List<string> Notes => OnShow(notes: true);

    private List<string> OnShow(bool notes) =>
    [
        .. Host.Find("toasts").Children
            .Where(t => t.ActiveSelf && !t.IsDestroyed && (t.Name == ToastManager.NoteName) == notes)
            .Select(t => t.GetComponentInChildren<TextElement>()!.Text),
    ];

    public bool Shown(string name) => Host.Find(name).ActiveInHierarchy;

    /// <summary>The text label of the object named <paramref name="name"/>, as a script's <c>dump</c> names it.</summary>
    public TextElement Text(string name) => Host.Find(name).GetComponent<TextElement>() ?? throw new InvalidOperationException(name + " has no text.");

    /// <summary>Waits for the catalogue with game time stopped, so that timed checks still see time 0 after it.</summary>
    public void WaitForCatalogue()
    {
        var clock = Host.Clock;
        var scale = clock.TimeScale;
        clock.TimeScale = 0;
        Assert.True(Host.RunUntil(() => Catalogue.skinPackDataArrived), "The catalogue did not arrive.");
        clock.TimeScale = scale;
    }

    /// <summary>Runs frames until game time reaches <paramref name="seconds"/>.</summary>
    public void RunTo(float seconds)
    {
        while (Host.Clock.Time < seconds - 1e-4f)
        {
            Host.Frame();
        }
    }

    public void Tap() => Host.Tap(270, 520);

    /// <summary>Waits for the catalogue, lets the loading time pass and taps into the browser.</summary>
    public void EnterBrowser()
    {
        WaitForCatalogue();
        Host.Frame();
        var controller = Controller;
        RunTo(controller.WelcomeSequence.StartTime + controller.loadingTime);
        Tap();
        Assert.False(controller.WelcomeSequence.OnWelcome, "The tap did not enter the browser.");
    }

    public static ComponentSettings NewSettings() => new(Composition.SettingTypes());

    public void Dispose()
    {
        Host.Dispose();
        _log?.Dispose();
        _promotion.Dispose();
    }
}
