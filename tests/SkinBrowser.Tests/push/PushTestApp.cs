using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.Notifications;
using SkinBrowser.Platform.Push;
using SkinBrowser.Push;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.PushNotifications;

/// <summary>
/// The SDK root and the push component in a scene of their own, on the headless host, with the desktop push
/// SDK pointed at a test's service and session bus, and quick retries.
/// </summary>
public sealed class PushTestApp : IDisposable
{
    public const string AppId = "push-test-app-7f3c";

    public static readonly PushTimings QuickRetries = new(TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(400), TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(2));

    public PushTestApp(string? serviceUrl, string? busAddress, string? dataDir = null)
    {
        var settings = AppTestHost.NewSettings();
        settings.Set("KestrelSdkManager.Settings.PushNotificationAppId=" + AppId);
        Host = DesktopHost.New(Build, new HeadlessHostOptions
        {
            DataDir = dataDir,
            Settings = settings,
            Configure = (services, _) =>
                services.Push = new DesktopPushSdk(serviceUrl, services.Files, services.Log,
                    new DBusDesktopNotifications(busAddress, services.Log.Error), timings: QuickRetries, focus: services.Focus, clock: services.Clock),
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// A notification service for a test that runs frames on its own thread. The start completes on the
    /// service's bus reader, and a test resumed there would hold the reader up with its frames, so that no
    /// call to the service is ever answered: the test resumes on the thread pool instead.
    /// </summary>
    public static async Task<TestNotificationServer> StartNotificationServerAsync(string busAddress, params string[] capabilities)
    {
        var server = await TestNotificationServer.StartAsync(busAddress, capabilities);
        await Task.Yield();
        return server;
    }

    public DebugLog Log => Host.Log;

    public IReadOnlyList<string> Lines => [.. Log.Lines.Select(l => l.Message)];

    public PushNotificationManagerScript Component => PushNotificationManagerScript.Instance!;

    public static void Build(Scene scene)
    {
        scene.CreateObject(nameof(KestrelSdkManager)).AddComponent<KestrelSdkManager>();
        scene.CreateObject(nameof(PushNotificationManagerScript)).AddComponent<PushNotificationManagerScript>();
    }

    /// <summary>Runs frames until a line holding <paramref name="text"/> is logged; fails the test when none comes.</summary>
    public void WaitFor(string text) =>
        Assert.True(Host.RunUntil(() => Log.Contains(text)), $"No line with \"{text}\" was logged. The log:\n{string.Join("\n", Lines)}");

    /// <summary>
    /// Runs frames until the SDK has handled everything it was asked before this call, for checks that something
    /// did not happen: it raises device-id callbacks in the order they were asked for, so the one asked here comes
    /// after every callback asked before it, and a post any of them made counts among the host's requests under
    /// way until its answer is in (by which time the service has seen it).
    /// </summary>
    public void Settle()
    {
        var raised = false;
        Host.Services.Push.GetDeviceIds((_, _) => raised = true);
        Assert.True(Host.RunUntil(() => raised && Host.Requests.Open == 0), $"The push SDK did not settle. The log:\n{string.Join("\n", Lines)}");
    }

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>The player id and token the SDK keeps in the data folder.</summary>
    public (string PlayerId, string Token) StoredIds()
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Host.DataDir, DesktopPushSdk.DeviceFileName)));
        return (document.RootElement.GetProperty("player_id").GetString()!, document.RootElement.GetProperty("push_token").GetString()!);
    }

    public void Dispose() => Host.Dispose();
}
