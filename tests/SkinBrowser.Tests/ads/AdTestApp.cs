/*
 * Starts the whole app against an AdServer and gives ad tests short ways to read its log and clock
 * and to wait for ads. The waits go through Until, which runs frames until a condition holds and
 * fails the test with the given text if it does not. KestrelAd.Instance is static, so one
 * AdTestApp must be disposed before the next is built.
 */
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Ads;

/// <summary>The app's whole scene, headless, with its house ads served by <see cref="AdServer"/> for a known app key.</summary>
public sealed class AdTestApp : IDisposable
{
    public const string AppKey = "test-app-key-31337";

    public AdTestApp(AdServer server, string? dataDir = null, Action<ComponentSettings>? configure = null, Action<EngineServices>? services = null)
    {
        // The caller's configure comes last, so it can override the ad server address and the key
        // set just before it.
        App = new AppTestHost(server.CatalogueUrl, server.TextureUrl, dataDir, services: services, configure: settings =>
        {
            settings.Set<HouseAds>(nameof(HouseAds.ConfigUrl), server.ConfigUrl);
            settings.Set<KestrelSdkManager>("Settings.AndroidAppKey", AppKey);
            configure?.Invoke(settings);
        });
    }

    public AppTestHost App { get; }

    public HouseAdNetwork Network => (HouseAdNetwork)App.Host.Services.Ads;

    /// <summary>
    /// Read from the static instance at each use, not stored, so it is whichever controller is live
    /// at that moment.
    /// </summary>
    public KestrelAd Ad => KestrelAd.Instance ?? throw new InvalidOperationException("No ad controller.");

    public IClock Clock => App.Host.Clock;

    public DebugLog Log => App.Log;

    /// <summary>
    /// Compares the whole message, so a line with other text around it does not count. Tests that
    /// know only part of a line search Log.Lines themselves.
    /// </summary>
    public int Count(string line) => Log.Lines.Count(l => l.Message == line);

    public bool Logged(string line) => Log.Lines.Any(l => l.Message == line);

    public void Until(Func<bool> condition, string what) => Assert.True(App.Host.RunUntil(condition), what);

    public void UntilLogged(string line) => Until(() => Logged(line), "Not logged: " + line);

    public void WaitForInterstitial() => Until(Network.IsInterstitialReady, "No interstitial became ready.");

    public void WaitForRewardedVideo() => Until(Network.IsRewardedVideoAvailable, "No rewarded video became available.");

    /// <summary>Runs frames until the interstitial's close button is up (real time), then presses it.</summary>
    public void CloseInterstitial()
    {
        Until(() => App.Host.Find("CloseAd").ActiveInHierarchy, "The interstitial's close button did not appear.");
        App.Host.Click("CloseAd");
        // One more frame after the press, so that callers can check the closed event, the time
        // scale and the after-ad action straight away.
        App.Host.Frame();
    }

    public void Dispose() => App.Dispose();
}
