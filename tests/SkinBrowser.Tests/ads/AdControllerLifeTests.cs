/*
 * Drives the KestrelAd controller inside a headless app against the loopback ad server and judges
 * it by log lines, the clock and what is on screen. A test sets the server's switches first, then
 * creates an AdTestApp, because loading begins with the app, and then steps frames or game time
 * until an expected line appears. The server is shared by the class and the controller is reached
 * through a static instance, so the switches are reset before a test and the collection is not run
 * in parallel. Reloads, missing servers, slow or broken answers and the app's end are covered
 * besides the plain banner cycle.
 */
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Tests.Platform;
using SkinServer;

namespace SkinBrowser.Tests.Ads;

/// <summary>The controller's life: the banner cycle, one live subscription across reloads, no SDK root, the app key, the end of the run.</summary>
[Collection("Scene")]
public sealed class AdControllerLifeTests : IClassFixture<AdServer>
{
    private readonly AdServer _server;

    public AdControllerLifeTests(AdServer server)
    {
        _server = server;
        // The fixture outlives a single test, so a failure or delay set by an earlier one would
        // otherwise still be in force here.
        _server.Ads.Reset();
    }

    [Fact]
    public void TheBannerShowsOnceLoadedAndIsRenewedThirtySecondsLater()
    {
        using var app = new AdTestApp(_server);
        app.UntilLogged("RefreshBanner");
        // Read in the frame where the load was noticed; the renewal is measured from this moment
        // and not from the app's start.
        var loadedAt = app.Clock.Time;
        Assert.True(app.App.Shown("HouseAdBanner"));
        Assert.True(app.Ad.bannerImage!.ActiveSelf);
        // The title moves below the banner, smaller, instead of lying under it.
        app.App.Host.Frame();
        var title = app.App.Text("header");
        Assert.Equal(TitleUnderBanner.CompactFontSize, title.FontSize);
        Assert.True(title.ScreenRect.Y >= AppScene.BannerStripHeight);

        // The two stops at 29.9 s and 30.05 s bracket the thirty-second renewal: nothing may be
        // hidden at the first, and exactly one hide must have happened by the second.
        app.App.RunTo(loadedAt + 29.9f);
        Assert.Equal(0, app.Count("Hide Banner Ad"));
        app.App.RunTo(loadedAt + 30.05f);
        Assert.Equal(1, app.Count("Hide Banner Ad"));
        // Two loads are the one at the start and the one the renewal asks for right after hiding
        // the old banner.
        Assert.Equal(2, app.Count("Banner ad load"));
        app.Until(() => app.Count("RefreshBanner") == 2, "The renewed banner did not load.");
        Assert.True(app.App.Shown("HouseAdBanner"));
    }

    [Fact]
    public void OnAPhoneWithANotchEveryAdControlLiesInsideTheSafeArea()
    {
        using var app = new AdTestApp(_server, configure: s =>
        {
            // A safe area of 1800 in a screen of 1920, starting at Y 0, leaves a strip of 120
            // outside it. The check on safe.Y below makes sure that this strip ends up at the top,
            // where the banner goes; without it the test could pass with no notch at all.
            foreach (var (field, value) in new[] { ("ScreenWidth", 1080), ("ScreenHeight", 1920), ("X", 0), ("Y", 0), ("Width", 1080), ("Height", 1800) })
            {
                s.Set($"Canvas.SafeAreaPreview.{field}={value}");
            }
        });
        var host = app.App.Host;
        var safe = host.Services.Screen.SafeArea;
        Assert.True(safe.Y > 0, "the preview has no notch at the top");
        app.UntilLogged("RefreshBanner");
        host.Frame();
        Inside("HouseAdBanner");

        app.WaitForInterstitial();
        app.Network.ShowInterstitial();
        // The ad stops game time; its count-down runs on real time, which a headless frame steps by 1/60 s.
        host.Frames(4 * 60);
        // The 240 frames make 4 s of real time, by which the close control must be up; its place
        // can be checked only from then on.
        Assert.True(app.App.Shown(HouseAdViews.CloseName));
        Inside(HouseAdViews.CloseName);
        Inside("HouseAdTag");

        // Lays the scene out first so that the rectangle is current, then allows half a unit for
        // rounding. Top and bottom suffice, since the preview's safe area is as wide as its
        // screen.
        void Inside(string name)
        {
            host.Engine.Layout();
            var r = host.Find(name).GetComponent<UiElement>()!.ScreenRect;
            Assert.True(r.Y >= safe.Y - 0.5f && r.Y + r.Height <= safe.Y + safe.Height + 0.5f, $"{name} at {r} outside the safe area {safe}");
        }
    }

    [Fact]
    public void NoControlOfTheTopBarLiesUnderTheBanner()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.UntilLogged("RefreshBanner");
        app.App.Host.Frame();
        app.App.Host.Engine.Layout();
        var banner = app.App.Host.Find("HouseAdBanner").GetComponent<UiElement>()!.ScreenRect;
        foreach (var control in new[] { "MySkins", "indexFavButton", "indexStealButton" })
        {
            // A hidden control could pass the overlap check without proving anything, so being
            // shown is required first.
            Assert.True(app.App.Shown(control), control + " is not shown in the browser");
            var r = app.App.Host.Find(control).GetComponent<UiElement>()!.ScreenRect;
            // Two rectangles overlap when each begins before the other ends, on both axes. The
            // comparisons are strict, so touching is allowed: a control starting at Y 50 under a
            // banner that ends at 50 gives 50 < 50, which is false.
            var overlaps = r.X < banner.X + banner.Width && banner.X < r.X + r.Width && r.Y < banner.Y + banner.Height && banner.Y < r.Y + r.Height;
            Assert.False(overlaps, $"{control} at {r} lies under the banner at {banner}");
        }
    }

    [Fact]
    public void ABannerThatFailsToLoadEndsTheCycle()
    {
        // Has to be set before the app exists, because the first banner load is asked for during
        // its start.
        _server.Ads.Banner.Failure = new AdFailure(42, "No banners today");
        using var app = new AdTestApp(_server);
        app.UntilLogged(KestrelAd.Prefix + "I got BannerAdLoadFailedEvent, code: 42, description : No banners today");

        // Forty seconds reach well past the thirty-second renewal, so a cycle that was still alive
        // would have logged a second load by now.
        app.App.RunTo(app.Clock.Time + 40);

        Assert.Equal(1, app.Count("Banner ad load"));
        Assert.False(app.Ad.bannerImage!.ActiveSelf);
        // With no banner in the way the title keeps its full size instead of the compact one.
        Assert.Equal(SkinBrowser.Scenes.AppScene.TitleFontSize, app.App.Text("header").FontSize);
        Assert.False(app.App.Shown("HouseAdBanner"));
    }

    [Fact]
    public void AfterReloadsAndReactivationsEveryEventHasExactlyOneLiveHandler()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.UntilLogged("RefreshBanner");
        // Held from before the reloads, so that the checks below can tell the surviving controller
        // from a newly built one.
        var controller = app.Ad;

        // Two reloads and then an off and on again are the moments at which a handler could be
        // subscribed twice. A duplicate would show below as an opened or closed event logged more
        // than once for a single ad.
        for (var i = 0; i < 2; i++)
        {
            app.App.Controller.Reload();
            app.App.Host.Frame();
            app.App.Host.Frame();
        }
        controller.Owner.SetActive(false);
        controller.Owner.SetActive(true);

        Assert.Same(controller, KestrelAd.Instance);
        // A rebuilt scene could bring a controller of its own; there must be one in the scene, and
        // it must be the old one.
        Assert.Single(app.App.Host.Scene.Components.OfType<KestrelAd>());
        // The strip under the banner is the rebuilt scene's, shown as the old one was.
        Assert.False(controller.bannerImage!.IsDestroyed);
        Assert.True(controller.bannerImage.ActiveSelf);

        app.App.EnterBrowser();
        app.WaitForInterstitial();
        app.App.Host.Click("NextPage");
        app.CloseInterstitial();
        Assert.Equal(1, app.Count(KestrelAd.Prefix + "I got InterstitialAdOpenedEvent"));
        Assert.Equal(1, app.Count(KestrelAd.Prefix + "I got InterstitialAdClosedEvent"));
        Assert.Equal(1, app.Count("heheheheheh"));
    }

    [Fact]
    public void TheStorageQuestionOfAFirstStartLiesAboveTheBannerAndAReloadKeepsItThere()
    {
        // A new, empty folder has no earlier answer stored in it, which is what makes this a first
        // start.
        var data = Directory.CreateTempSubdirectory("skinbrowser-ads-question-").FullName;
        try
        {
            // The permissions service is replaced so that the app really asks. The app is declared
            // inside the try block and is therefore disposed before the finally block deletes the
            // folder it works in.
            using var app = new AdTestApp(_server, data, services: s => s.Permissions = new DesktopPermissions(s.Files, s.Focus, s.Log));
            app.UntilLogged("RefreshBanner");
            app.Until(() => app.App.Shown("permissionDialog"), "The storage question did not come up.");
            AssertQuestionOverBanner(app);

            // The question comes up again after a reload, over the ads' root that the reload kept.
            app.App.Controller.Reload();
            app.App.Host.Frames(3);
            app.Until(() => app.App.Shown("permissionDialog"), "The storage question did not come up after the reload.");
            app.UntilLogged("RefreshBanner");
            // The log still holds the line from before the reload, so the banner's being on screen
            // is waited for separately.
            app.Until(() => app.App.Shown("HouseAdBanner"), "The banner is not up after the reload.");
            AssertQuestionOverBanner(app);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        // Casts a ray at the middle of the banner and expects the first hit to belong to the
        // question's root. The last root must be the question's too, since later roots lie over
        // earlier ones.
        static void AssertQuestionOverBanner(AdTestApp app)
        {
            var host = app.App.Host;
            host.Frame();
            Assert.True(app.App.Shown("HouseAdBanner"));
            var banner = host.Find("HouseAdBanner").GetComponent<ImageElement>()!.ScreenRect;
            var hits = new List<UiElement>();
            host.Scene.RaycastUi(new System.Numerics.Vector2(banner.X + banner.Width / 2, banner.Y + banner.Height / 2), hits);
            Assert.NotEmpty(hits);
            Assert.Equal(PermissionDialog.RootName, RootOf(hits[0].Owner).Name);
            Assert.Equal(PermissionDialog.RootName, host.Scene.Roots[^1].Name);
        }

        // Climbs the parents until an object has none; an object without a parent is its own root.
        static SceneObject RootOf(SceneObject obj) => obj.Parent is null ? obj : RootOf(obj.Parent);
    }

    [Fact]
    public void WithNoAdServerTheFirstLoadFailsAtOnceAndTheRetriesComeEverMoreRarely()
    {
        const string failed = KestrelAd.Prefix + "I got InterstitialAdLoadFailedEvent, code: 526, description : No ad server is configured.";
        using var app = new AdTestApp(_server, configure: s => s.Set<HouseAds>(nameof(HouseAds.ConfigUrl), ""));
        app.UntilLogged(failed);
        Assert.True(app.Clock.RealTime < 2, "The first load did not fail at once.");
        app.UntilLogged(KestrelAd.Prefix + "I got BannerAdLoadFailedEvent, code: 526, description : No ad server is configured.");

        // Ten minutes: a load a second would write some 1200 lines; the controller still reloads after each failure.
        app.App.RunTo(app.Clock.Time + 600);
        var loads = app.Count("Load Interstitial AD");
        // Waits doubling from 2 s would add up to 510 s after eight of them, so about nine loads
        // would fit in the 600 s. The lower bound shows that the retries do not stop, the upper
        // one that they thin out.
        Assert.InRange(loads, 4, 12);
        // The latest load may still be waiting to report its failure, hence one fewer is accepted.
        Assert.InRange(app.Count(failed), loads - 1, loads);
        Assert.InRange(app.Log.Lines.Count(l => l.Message.Contains("no rewarded video yet", StringComparison.Ordinal)), 2, 12);

        // A server configured later is asked at the next load, without waiting out the back-off.
        app.App.Host.Find("HouseAds").GetComponent<HouseAds>()!.ConfigUrl = _server.ConfigUrl;
        app.Until(() => app.Logged(KestrelAd.Prefix + "I got InterstitialAdReadyEvent"), "No interstitial once a server is configured.");
        app.WaitForRewardedVideo();
    }

    [Fact]
    public void AnInterstitialUpDuringAReloadStaysOnTopOfTheNewSceneAndStillCloses()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        app.App.Host.Click("NextPage");
        app.App.Host.Frame();
        // Proves that the ad is up and holding game time before the reload, so that the restored
        // time scale at the end means something.
        Assert.Equal(0, app.Clock.TimeScale);

        app.App.Controller.Reload();
        app.App.Host.Frames(3);

        var roots = app.App.Host.Scene.Roots;
        // The last root is drawn on top. A rebuilt scene adds its roots anew, so the ads' root has
        // to come after them or the ad would be buried while time stands still.
        Assert.Equal("HouseAds", roots[^1].Name);
        Assert.True(app.App.Shown("HouseAdInterstitial"));
        app.CloseInterstitial();
        Assert.Equal(1, app.Count(KestrelAd.Prefix + "I got InterstitialAdClosedEvent"));
        Assert.Equal(1, app.Clock.TimeScale);
    }

    [Fact]
    public void AShownAdEndsInItsClosedEventWhenTheAppEnds()
    {
        // Not a using declaration, because disposing is the step under test and the log is read
        // after it. The finally block still ends the app when an assertion fails earlier.
        var app = new AdTestApp(_server);
        DebugLog log;
        try
        {
            app.App.EnterBrowser();
            app.WaitForInterstitial();
            app.App.Host.Click("NextPage");
            Assert.True(app.Network.IsInterstitialShown);
            // Taken while the app is alive, to be searched once it has been disposed.
            log = app.Log;
        }
        finally
        {
            app.Dispose();
        }
        Assert.Contains(log.Lines, l => l.Message == KestrelAd.Prefix + "I got InterstitialAdClosedEvent");
    }

    [Fact]
    public void TheAppKeyNeverAppearsInTheLog()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        app.App.Host.Click("NextPage");
        app.CloseInterstitial();
        // An empty log would satisfy the next check trivially, so there must be lines to search.
        // By now the app has started, loaded, shown and closed an ad.
        Assert.NotEmpty(app.Log.Lines);
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains(AdTestApp.AppKey, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnSdkRootTheControllerLogsItAndLeavesAdsOff()
    {
        // A bare scene with the controller and the toasts but no HouseAds object, so the
        // controller finds no SDK to talk to.
        using var host = DesktopHost.New(scene =>
        {
            scene.CreateObject("ads").AddComponent<KestrelAd>();
            scene.CreateObject("toasts").AddComponent<Managers.ToastManager>();
        });
        host.Frames(3);
        var ad = KestrelAd.Instance!;

        ad.ShowIntrestitialDirect();
        ad.ShowRewardVideo("4");
        Assert.False(ad.ShowInterstitialIfReady(null));
        // 120 frames are two seconds at 1/60 s, time for a one-second retry to come round and fail
        // if one had been started.
        host.Frames(120);

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(KestrelAd.Prefix + "There is no SDK root", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("failed in", StringComparison.Ordinal));
        Assert.Null(host.Scene.Find("HouseAds"));
        // The reward asked for with "4" must not be granted when no video could be played, so the
        // preference still reads its default of 0.
        Assert.Equal(0, host.Services.Prefs.GetInt("SkinUnlockedPack4", 0));
    }

    [Fact]
    public void ASlowAdServerHoldsNoFrameAndPageTurnsJoinTheLoadUnderWay()
    {
        // A minute's hold is far longer than the page turns take, so the first load is certainly
        // still open while they happen.
        _server.Ads.DelayMilliseconds = 60_000;
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();

        for (var turn = 0; turn < 3; turn++)
        {
            app.App.Host.Click("NextPage");
        }

        Assert.Equal(3, app.App.Controller.Grid.CurrentPageNumber);
        Assert.False(app.Network.IsInterstitialShown);
        Assert.Equal(1, app.Clock.TimeScale);
        // One load from the start and one from each of the three page turns; the single ready
        // event checked at the end shows that these four requests ended in one fill.
        Assert.True(app.Count("Load Interstitial AD") >= 4);
        // The held answer is sent as soon as the server stops holding it; the load under way then makes it ready.
        _server.Ads.DelayMilliseconds = 0;
        app.WaitForInterstitial();
        app.App.Host.Frames(2);
        Assert.Equal(1, app.Count(KestrelAd.Prefix + "I got InterstitialAdReadyEvent"));
    }

    [Theory]
    [InlineData(500, "HTTP/1.1 500")]
    [InlineData(200, "not JSON")]
    public void AnAdServerThatFailsOrAnswersGarbageFailsTheLoadsAndTheBrowserGoesOn(int status, string described)
    {
        // Takes the place of the shared server for the ad configuration alone. Both cases send the
        // same HTML, so with status 200 it is the body and not the status that makes the load
        // fail.
        using var responder = new LoopbackResponder(_ => LoopbackResponder.Response(status, status == 200 ? "OK" : "Internal Server Error", "<html>nope</html>"));
        using var app = new AdTestApp(_server, configure: s => s.Set<HouseAds>(nameof(HouseAds.ConfigUrl), responder.Url("/ads/config")));
        app.App.EnterBrowser();
        // The compared prefix ends at 52, so codes 520 to 529 all match; the description is what
        // tells the HTTP failure from the unreadable answer.
        app.Until(() => app.Log.Lines.Any(l => l.Message.StartsWith(KestrelAd.Prefix + "I got InterstitialAdLoadFailedEvent, code: 52", StringComparison.Ordinal)
            && l.Message.Contains(described, StringComparison.Ordinal)), "The load did not fail with the server's fault.");
        Assert.Contains(app.Log.Lines, l => l.Message.StartsWith(KestrelAd.Prefix + "I got BannerAdLoadFailedEvent, code: 52", StringComparison.Ordinal));

        app.App.Host.Click("NextPage");

        // The page must turn and time must run on as if ads did not exist.
        Assert.Equal(1, app.App.Controller.Grid.CurrentPageNumber);
        Assert.False(app.Network.IsInterstitialShown);
        Assert.Equal(1, app.Clock.TimeScale);
    }
}
