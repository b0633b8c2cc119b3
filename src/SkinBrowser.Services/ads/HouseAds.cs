namespace SkinBrowser.Platform.Ads;

/// <summary>
/// The house-ad SDK's own object in the scene: it carries the SDK's settings, runs its requests as tasks,
/// delivers its events and moves its overlays on in its frame step. It lives on a root that stays on top of
/// every panel and is kept across reloads, so a reload never cuts a shown ad short.
/// </summary>
public sealed class HouseAds : Component
{
    /// <summary>The ad server's <c>/ads/config</c> address; empty, every load fails.</summary>
    [Setting]
    public string ConfigUrl = "";

    /// <summary>Seconds of real time before an interstitial's close button appears.</summary>
    [Setting(Min = 0)]
    public float InterstitialCloseDelay = 3;

    internal HouseAdNetwork? Network { get; set; }

    protected override void OnFrame() => Network?.Step();
}
