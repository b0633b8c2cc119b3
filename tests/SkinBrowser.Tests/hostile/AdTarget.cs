using KestrelSdk;
using Managers;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// A fetch of the house-ad SDK, which the ad controller starts with the app: the answers of every route but
/// the target's are good. The banner's renewal (the controller's hide-and-load again) ends the purpose of the
/// banner's fetch under way; the interstitial's and the rewarded video's fetches keep theirs.
/// </summary>
public abstract class AdTarget : HostileTarget
{
    public const string AppKey = "hostile-app-key";

    public const string BannerFailed = KestrelAd.Prefix + "I got BannerAdLoadFailedEvent, code: ";

    public override IEnumerable<string> Settings(HostileServer server) =>
    [
        .. server.Settings,
        "HouseAds.ConfigUrl=" + server.Url(HostileDocuments.AdConfigPath),
        "KestrelSdkManager.Settings.AndroidAppKey=" + AppKey,
    ];

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour) => host.Frame();

    public override void EndPurpose(HeadlessHost host)
    {
        for (var i = 0; i < 3; i++)
        {
            KestrelAd.Instance!.HideBannerAd();
            host.Frames(3);
        }
    }

    public override string? Unusable(HeadlessHost host)
    {
        if (SceneManager.instance!.WelcomeSequence.OnWelcome && EnterBrowser(host) is { } problem)
        {
            return problem;
        }
        var controller = SceneManager.instance!;
        var page = controller.Grid.CurrentPageNumber;
        host.Click(nameof(SceneManager.NextPage));
        host.Frame();
        return controller.Grid.CurrentPageNumber == page + 1 ? null : "the next page did not come";
    }
}
