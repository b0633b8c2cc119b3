using KestrelSdk;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Grid;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Push;
using SkinServer;

namespace SkinBrowser.Scenes;

/// <summary>The maker's servers running inside the app, serving the demo content on a loopback port.</summary>
public sealed class EmbeddedServer(SkinServerHost host, string contentFolder, Task contentWritten) : IAsyncDisposable
{
    /// <summary>Where the servers answer, ending in "/".</summary>
    public Uri BaseAddress => host.BaseAddress;

    public string ContentFolder { get; } = contentFolder;

    /// <summary>Finishes once the demo content is in place (at once when an earlier run wrote it).</summary>
    public Task ContentWritten { get; } = contentWritten;

    public async ValueTask DisposeAsync()
    {
        // Stopping in the middle would leave half a content folder for the next run to start over.
        await ContentWritten.ConfigureAwait(false);
        await host.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>
/// With no skin server address configured, the app serves itself: the demo content is generated into the
/// data folder on first use, the servers start in process on a free loopback port, and those settings of the
/// catalogue, the skin images, the upload, the skin-by-name service, the privacy page, the promotion and
/// house-ad servers, the push service and the ping host that are unset point there. With an
/// address configured nothing is started.
/// </summary>
public static class EmbeddedDefault
{
    public const string ContentFolderName = "demo-content";
    public const string LoopbackHost = "127.0.0.1";

    /// <summary>The ad-mediation app key and push app id the demo servers are given when none is configured.</summary>
    public const string DemoAppKey = "demo-app-key";
    public const string DemoPushAppId = "demo-push-app";

    /// <summary>This app's package id, given to the SDK root when none is configured.</summary>
    public const string DemoBundleId = "org.skinbrowser.app";

    /// <summary>
    /// Starts the embedded servers unless the catalogue address is configured; returns them (dispose to
    /// stop) or none. A failure is logged and leaves the settings as they were.
    /// </summary>
    /// <param name="allowUpload">Accept the developer upload of a generated catalogue (from this machine only).</param>
    public static async Task<EmbeddedServer?> StartIfUnconfiguredAsync(ComponentSettings settings, string dataDir, DebugLog log, bool allowUpload = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (settings.TryGet<SkinPackManager>(nameof(SkinPackManager.SkinPackApiUrl), out _))
        {
            return null;
        }
        var content = Path.Combine(Path.GetFullPath(dataDir), ContentFolderName);
        SkinServerHost host;
        Task written;
        try
        {
            // The servers listen at once and answer once the content is written, so that a first start shows
            // its welcome screen while the demo content is made behind it.
            written = Task.Run(() => WriteContent(content, log));
            host = await SkinServerHost.StartAsync(new SkinServerOptions
            {
                ContentFolder = content,
                Url = "http://" + LoopbackHost + ":0",
                AccessCode = settings.TryGet<SkinPackManager>(nameof(SkinPackManager.password), out var code) ? code as string : null,
                AllowUpload = allowUpload,
                // Nothing reads the servers' lines in the app: no line is made per request.
                Log = _ => { },
                LogRequests = false,
                ContentReady = written,
                // The videos are most of a first start's writing; each is made when a request first asks for it.
                MakeMissingMedia = path => DemoContent.MakeMissingVideo(content, path, log.Info),
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            log.Error("The embedded skin server could not start: " + e.Message);
            return null;
        }
        var address = host.BaseAddress.ToString();
        // Only what the user left unset points here: an address or ping host given on its own is kept.
        SetUnlessConfigured<SkinPackManager>(settings, nameof(SkinPackManager.SkinPackApiUrl), address + SkinServerPaths.Catalogue);
        SetUnlessConfigured<SkinPackManager>(settings, nameof(SkinPackManager.SkinPackTextureUrl), address + SkinServerPaths.SkinImagePrefix);
        SetUnlessConfigured<SkinPackManager>(settings, nameof(SkinPackManager.ServerUploadURL), address + SkinServerPaths.Upload);
        SetUnlessConfigured<SceneManager>(settings, nameof(SceneManager.skinUrl), address + SkinServerPaths.PlayerSkinPrefix);
        SetUnlessConfigured<SceneManager>(settings, nameof(SceneManager.privacyPolicyUrl), address + SkinServerPaths.Privacy);
        SetUnlessConfigured<SceneManager>(settings, nameof(SceneManager.maxPage), LastDemoPage(settings));
        SetUnlessConfigured<ConnectionTester>(settings, nameof(ConnectionTester.INTERNET_TEST_PING_IP), LoopbackHost);
        SetUnlessConfigured<KestrelSdkManager>(settings, nameof(KestrelSdkManager.APIDataSettings) + "." + nameof(APIDataClass.CrossPromoDataURL), address + SkinServerPaths.PromoCatalogue);
        SetUnlessConfigured<KestrelSdkManager>(settings, SdkSetting(nameof(SdkDataClass.AndroidGameId)), DemoContent.PromoCategoryId);
        // The demo's house ads are served for any key; the push service registers any app id.
        SetUnlessConfigured<KestrelSdkManager>(settings, SdkSetting(nameof(SdkDataClass.AndroidAppKey)), DemoAppKey);
        SetUnlessConfigured<KestrelSdkManager>(settings, SdkSetting(nameof(SdkDataClass.PushNotificationAppId)), DemoPushAppId);
        // The share message and the rating page name this app's own package, as the controller's rating link does.
        SetUnlessConfigured<KestrelSdkManager>(settings, SdkSetting(nameof(SdkDataClass.AndroidBundleId)), DemoBundleId);
        SetUnlessConfigured<HouseAds>(settings, nameof(HouseAds.ConfigUrl), address + SkinServerPaths.AdsConfig);
        SetUnlessConfigured<PushNotificationManagerScript>(settings, nameof(PushNotificationManagerScript.pushServiceUrl), address);
        log.Info("Serving the demo content at " + address);
        return new EmbeddedServer(host, content, written);
    }

    /// <summary>Writes the demo content unless it is there; a failure is logged and leaves the servers answering without it.</summary>
    private static void WriteContent(string content, DebugLog log)
    {
        try
        {
            if (DemoContent.EnsureGenerated(content, log.Info, videos: false))
            {
                log.Info("Demo content written to " + content);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The demo content could not be written: " + e.Message);
        }
    }

    private static string SdkSetting(string member) => nameof(KestrelSdkManager.Settings) + "." + member;

    /// <summary>
    /// The last browse page that still fits the demo catalogue (its largest id shown below the number of skins),
    /// so that every demo skin can be reached: a page lists one skin more than it has, and the grid shows at most
    /// its cells of that list.
    /// </summary>
    internal static int LastDemoPage(ComponentSettings settings)
    {
        var perPage = settings.TryGet<SceneManager>(nameof(SceneManager.skinPerPage), out var configured) && configured is int k ? k : SceneManager.DefaultSkinPerPage;
        var shown = Math.Min(GridScreen.CellCount, perPage + 1);
        return Math.Max(0, (DemoContent.DefaultSkinCount - shown) / perPage);
    }

    private static void SetUnlessConfigured<TComponent>(ComponentSettings settings, string field, object value) where TComponent : Component
    {
        if (!settings.TryGet<TComponent>(field, out _))
        {
            settings.Set<TComponent>(field, value);
        }
    }
}
