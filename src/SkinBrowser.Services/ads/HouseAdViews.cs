/*
 * Builds the whole object tree of the house ads in one constructor run and hands out the parts
 * that change while an ad runs. Build is the way in; it creates a root that also carries the
 * HouseAds driver, then hangs the banner, interstitial and rewarded video under it. Small helpers
 * make the pieces the ads share: safe-area containers, the "AD" tag and the close button. No click
 * handler, image or app name is set here, so the code that runs the ads fills those in through the
 * properties and switches the ad nodes on and off.
 */
using System.Numerics;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Platform.Ads;

/// <summary>
/// The overlays of the house-ad SDK, built once on its own root: the banner at the top of the screen, the
/// full-screen interstitial and the full-screen rewarded video. Each full-screen ad is modal while it is up.
/// </summary>
internal sealed class HouseAdViews
{
    public const string RootName = "HouseAds";
    public const string BannerName = "HouseAdBanner";
    public const string InterstitialName = "HouseAdInterstitial";
    public const string RewardedName = "HouseAdRewarded";
    /// <summary>
    /// Both full-screen ads use this name and InstallName for their buttons, so a search by name
    /// has to start at Interstitial or Rewarded to tell them apart.
    /// </summary>
    public const string CloseName = "CloseAd";
    public const string InstallName = "HouseAdInstall";

    public const float BannerWidth = 320;
    public const float BannerHeight = 50;

    private static readonly Rgba Backdrop = new(0.04f, 0.05f, 0.07f, 0.97f);
    private static readonly Rgba Tag = new(0.95f, 0.71f, 0.2f);

    private HouseAdViews(Scene scene)
    {
        Root = OverlayKit.OverlayRoot(scene, RootName);
        // The driver sits on the root, not on an ad node, so switching an ad off leaves it alone.
        // Its frame step does nothing until its Network is set.
        Driver = Root.AddComponent<HouseAds>();

        // Every control of an ad lies inside the safe area; only the full-screen backdrops reach under a notch.
        var bannerArea = SafeNode(scene, Root, "HouseAdSafeArea");
        Banner = Node(scene, bannerArea, BannerName, RectNode.At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(BannerWidth, BannerHeight)));
        BannerImage = Banner.AddComponent<ImageElement>();
        BannerButton = Banner.AddComponent<ButtonElement>();

        Interstitial = Node(scene, Root, InterstitialName, RectNode.Fill());
        OverlayKit.Backdrop(Interstitial, Backdrop);
        var interstitial = SafeNode(scene, Interstitial, "HouseAdInterstitialContent");
        AdTag(scene, interstitial);
        // Shares the top-right corner with the close button, 16 in from the right, so the two
        // overlap if both are shown at once.
        InterstitialCountdown = OverlayKit.Text(scene, interstitial, "HouseAdCountdown", RectNode.At(new Vector2(1, 0), new Vector2(-16, 20), new Vector2(200, 44)), "", 22, OverlayKit.Muted);
        InterstitialCountdown.Align = TextAlign.Right;
        InterstitialClose = CloseButton(scene, interstitial);
        // Offsets run downwards from the screen's middle. With each box centred on its offset, the
        // art spans -235 to 15, the app name 32 to 88, the tagline 94 to 130 and the button 162 to
        // 238; a taller box needs the others moved.
        InterstitialArt = Node(scene, interstitial, "HouseAdArt", RectNode.At(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(500, 250))).AddComponent<ImageElement>();
        InterstitialArt.PreserveAspect = true;
        InterstitialAppName = OverlayKit.Text(scene, interstitial, "HouseAdAppName", RectNode.At(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(500, 56)), "", 44, Rgba.White);
        OverlayKit.Text(scene, interstitial, "HouseAdTagline", RectNode.At(new Vector2(0.5f, 0.5f), new Vector2(0, 112), new Vector2(500, 36)), "From the makers of this app", 22, OverlayKit.Muted);
        InterstitialInstall = OverlayKit.Button(scene, interstitial, InstallName, RectNode.At(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(300, 76)), "PLAY NOW", OverlayKit.Accent);

        Rewarded = Node(scene, Root, RewardedName, RectNode.Fill());
        OverlayKit.Backdrop(Rewarded, Rgba.Black);
        var rewarded = SafeNode(scene, Rewarded, "HouseAdRewardedContent");
        AdTag(scene, rewarded);
        // The side margin of 90 keeps the text clear of the tag, which ends at 16 + 56 = 72, and
        // of the close button, which takes 16 + 60 = 76.
        RewardedCountdown = OverlayKit.Text(scene, rewarded, "HouseAdRewardCountdown", RectNode.Band(20, 44, sideMargin: 90), "", 24, Rgba.White);
        RewardedClose = CloseButton(scene, rewarded);
        // Leaves 110 free above for the close button, which ends at 76, and 230 below for the app
        // name, whose band reaches 150 + 44 = 194 from the bottom.
        var video = Node(scene, rewarded, "HouseAdVideo", RectNode.Fill(0, 110, 0, 230));
        RewardedImage = video.AddComponent<ImageElement>();
        RewardedImage.PreserveAspect = true;
        Player = video.AddComponent<VideoPlayer>();
        Player.Looping = false;
        RewardedAppName = OverlayKit.Text(scene, rewarded, "HouseAdRewardedAppName", RectNode.Band(150, 44, fromBottom: true), "", 34, Rgba.White);
        RewardedInstall = OverlayKit.Button(scene, rewarded, InstallName, RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 76)), "PLAY NOW", OverlayKit.Accent);

        // Never drawn: it only opens a video before the video is offered, to see that it plays here.
        Check = Node(scene, Root, "HouseAdVideoCheck", RectNode.Fill()).AddComponent<VideoPlayer>();
        Check.Looping = false;
        // Muted so that trying out a video is not heard. Being under the root, this player also
        // stays out of the switching of Rewarded below.
        Check.AudioEnabled = false;

        // Everything starts hidden. Only the three top nodes are switched, so the close buttons
        // and countdowns keep their own state and appear with their ad unless hidden separately.
        Banner.SetActive(false);
        Interstitial.SetActive(false);
        Rewarded.SetActive(false);
    }

    public SceneObject Root { get; }

    public HouseAds Driver { get; }

    public SceneObject Banner { get; }

    public ImageElement BannerImage { get; }

    public ButtonElement BannerButton { get; }

    public SceneObject Interstitial { get; }

    public TextElement InterstitialCountdown { get; }

    public ButtonElement InterstitialClose { get; }

    public ImageElement InterstitialArt { get; }

    public TextElement InterstitialAppName { get; }

    public ButtonElement InterstitialInstall { get; }

    public SceneObject Rewarded { get; }

    public TextElement RewardedCountdown { get; }

    public ButtonElement RewardedClose { get; }

    public ImageElement RewardedImage { get; }

    public VideoPlayer Player { get; }

    public TextElement RewardedAppName { get; }

    public VideoPlayer Check { get; }

    public ButtonElement RewardedInstall { get; }

    /// <summary>
    /// Each call builds another root with its own driver, so keep the returned instance instead of
    /// calling again.
    /// </summary>
    public static HouseAdViews Build(Scene scene) => new(scene);

    private static SceneObject Node(Scene scene, SceneObject parent, string name, RectNode rect) => scene.CreateObject(name, parent, rect);

    private static SceneObject SafeNode(Scene scene, SceneObject parent, string name)
    {
        var node = Node(scene, parent, name, RectNode.Fill());
        node.AddComponent<SafeAreaFit>();
        return node;
    }

    private static void AdTag(Scene scene, SceneObject parent)
    {
        var tag = Node(scene, parent, "HouseAdTag", RectNode.At(Vector2.Zero, new Vector2(16, 24), new Vector2(56, 34)));
        OverlayKit.Panel(tag, Tag, 4);
        OverlayKit.Text(scene, tag, "HouseAdTagText", RectNode.Fill(), "AD", 22, Rgba.Black);
    }

    private static ButtonElement CloseButton(Scene scene, SceneObject parent) =>
        OverlayKit.Button(scene, parent, CloseName, RectNode.At(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(60, 60)), "X", OverlayKit.Quiet);
}
