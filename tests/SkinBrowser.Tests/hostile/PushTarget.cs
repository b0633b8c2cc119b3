using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Push;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// A fetch of the desktop's push SDK, which the push component starts with the app: the SDK holds one
/// connection to the service at a time, for as long as the app runs, so the end of a purpose here is a reload of
/// the scene, which must not add a connection beside it.
/// </summary>
public abstract class PushTarget : HostileTarget
{
    public const string AppId = "hostile-push-app";

    public const string Service = "Push service: ";

    /// <summary>Quick retries, so that a row sees its failure soon; time limits far beyond the rows that wait.</summary>
    public static readonly PushTimings Timings = new(TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(45), TimeSpan.FromSeconds(15));

    public override IEnumerable<string> Settings(HostileServer server) =>
    [
        .. server.Settings,
        "KestrelSdkManager.Settings.PushNotificationAppId=" + AppId,
    ];

    /// <summary>The desktop notifications of the row under way, which count what the SDK shows.</summary>
    protected CountingNotifications Notifications { get; private set; } = new();

    public override void Configure(EngineServices services, HostileServer server)
    {
        Notifications = new CountingNotifications();
        services.Push = new DesktopPushSdk(server.Url("/"), services.Files, services.Log, Notifications, timings: Timings, focus: services.Focus, clock: services.Clock);
    }

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour) => host.Frame();

    public override void EndPurpose(HeadlessHost host) => Reload(host, 3);

    public override int HeldBySilence(HeadlessHost host) => 1;

    public override string? Unusable(HeadlessHost host) => EnterBrowser(host);
}
