using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Promo;

/// <summary>
/// The SDK root alone (with whatever widgets a test adds) on the headless host, pointed at a catalogue address,
/// over a data folder that the test owns, so that a second host can find what the first one cached.
/// </summary>
public sealed class PromoHost : IDisposable
{
    public PromoHost(string catalogueUrl, string dataDir, Action<Scene>? addWidgets = null, bool video = true, bool banners = true, bool icons = true,
        string categoryId = "1")
    {
        Host = DesktopHost.New(scene =>
        {
            var sdk = scene.CreateObject(nameof(KestrelSdkManager)).AddComponent<KestrelSdkManager>();
            sdk.APIDataSettings.CrossPromoDataURL = catalogueUrl;
            sdk.Settings.AndroidGameId = categoryId;
            sdk.isCrossPromoOn = video;
            sdk.isNativeBannerOn = banners;
            sdk.isNativeBannerCollectionOn = icons;
            addWidgets?.Invoke(scene);
        }, new HeadlessHostOptions { DataDir = dataDir });
    }

    public HeadlessHost Host { get; }

    public KestrelSdkManager Sdk => KestrelSdkManager.Instance ?? throw new InvalidOperationException("No SDK root.");

    public List<KrCrossPromoAsset> Entries => Sdk.crossPromoAssetsRoot?.data ?? throw new InvalidOperationException("No catalogue.");

    public DebugLog Log => Host.Log;

    public List<string> Opened => ((RecordingUrlOpener)Host.Services.Urls).Opened;

    public bool Logged(string line) => Log.Lines.Any(l => l.Message == line);

    public int Count(string line) => Log.Lines.Count(l => l.Message == line);

    public bool RunUntil(Func<bool> condition) => Host.RunUntil(condition);

    /// <summary>Runs until the fetch has ended: the closing "data " line, or a line that ends it early.</summary>
    public void RunUntilArrived() => Assert.True(RunUntil(() => Sdk.isCrossPromoDataArrived), "The catalogue was not accepted.\n" + Dump());

    /// <summary>Runs <paramref name="run"/> with <paramref name="handler"/> listening to <see cref="KestrelSdkManager.OnDataArrive"/>.</summary>
    public static void WhileListening(OnDataArrivedDelegate handler, Action run)
    {
        KestrelSdkManager.OnDataArrive += handler;
        try
        {
            run();
        }
        finally
        {
            KestrelSdkManager.OnDataArrive -= handler;
        }
    }

    /// <summary>How often <see cref="KestrelSdkManager.OnDataArrive"/> is raised while <paramref name="run"/> runs.</summary>
    public static int CountingEvents(Action run)
    {
        var raised = 0;
        WhileListening(() => raised++, run);
        return raised;
    }

    public string Dump() => string.Join("\n", Log.Lines.Select(l => l.Message));

    public void Dispose() => Host.Dispose();
}
