/*
 * Drives the rewarded-video unlock from end to end against an ad server shared by the class. A
 * skin is offered, the watch button starts a video, and closing that video writes a preference
 * which takes the lock off the figure. Each test builds its own app, moves it on with frames or by
 * polling with Until, and then checks the shown elements, the stored record or the SDK's log
 * lines. A test that needs a video must call WaitForRewardedVideo before it asks for one. In the
 * failure cases the offer stays on screen.
 */
using KestrelSdk;
using SkinBrowser.Catalogue;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Video;
using SkinBrowser.Skin;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Unlock;

namespace SkinBrowser.Tests.Ads;

/// <summary>WATCH VIDEO on the unlock offer: the demo's rewarded MP4 played through ffmpeg, and the unlock its close pays.</summary>
[Collection("Scene")]
public sealed class RewardedUnlockTests : IClassFixture<AdServer>
{
    private readonly AdServer _server;

    /// <summary>
    /// xUnit makes a new instance for each test while the fixture lives on, so this reset runs
    /// before each one and a setting such as NoFill is not meant to reach the next test.
    /// </summary>
    public RewardedUnlockTests(AdServer server)
    {
        _server = server;
        _server.Ads.Reset();
    }

    /// <summary>
    /// The unlock hangs on the close, not on the reward: the video is closed after one frame, the
    /// rewarded event must be missing from the log, and the record must be written all the same. A
    /// second app on the same data folder then shows that the record outlives the first.
    /// </summary>
    [FfmpegFact]
    public void ClosingTheVideoBeforeItsEndUnlocksTheSkinOnOfferForGood()
    {
        var data = Path.Combine(Path.GetTempPath(), "skinbrowser-unlock-" + Guid.NewGuid().ToString("N"));
        var locked = -1;
        try
        {
            // The block form disposes of the first app before the second one opens the same
            // folder.
            using (var app = new AdTestApp(_server, data))
            {
                app.App.EnterBrowser();
                app.WaitForRewardedVideo();
                locked = LockedSkinOnFirstPage(app);
                OfferUnlock(app, locked);

                app.App.Host.Click("ShowrewardAd");
                Assert.True(app.App.Shown("HouseAdRewarded"));
                Assert.True(app.App.Shown("UnlockScreen"), "The offer went away before the video closed.");
                app.App.Host.Frame();
                app.App.Host.Click("CloseAd");
                app.App.Host.Frame();

                Assert.False(app.App.Shown("HouseAdRewarded"));
                Assert.False(app.App.Shown("UnlockScreen"));
                // A missing record reads as the default 0, so 1 can only come from a write.
                Assert.Equal(1, app.App.Host.Services.Prefs.GetInt(Character.UnlockKeyPrefix + locked, 0));
                Assert.True(app.Logged("watch video comepleted:" + locked));
                Assert.False(app.Logged(KestrelAd.Prefix + "I got RewardedVideoAdRewardedEvent, amount = 1 name = Skin unlock"));
                // Filtering keeps the log's order, so a smaller index means an earlier event.
                var order = app.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith(KestrelAd.Prefix + "I got Rewarded", StringComparison.Ordinal)).ToList();
                Assert.True(order.IndexOf(KestrelAd.Prefix + "I got RewardedVideoAdOpenedEvent") < order.IndexOf(KestrelAd.Prefix + "I got RewardedVideoAdClosedEvent"));
            }

            // After a restart the record is still there, and the figure shows without its lock.
            using var again = new AdTestApp(_server, data);
            again.App.EnterBrowser();
            Assert.Equal(1, again.App.Host.Services.Prefs.GetInt(Character.UnlockKeyPrefix + locked, 0));
            var figure = again.App.Controller.Grid.Figures[locked];
            // Waiting for the load first keeps an unset lock flag from passing for an unlocked
            // figure.
            again.Until(() => figure.isSkinLoaded, "The unlocked skin did not load.");
            Assert.False(figure.isSkinLocked);
        }
        finally
        {
            // Both usings end inside the try block, so the apps are disposed of before their
            // folder is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Reward and unlock are two steps: after the rewarded event the record still reads 0 and the
    /// video is still up, and CloseAd is what turns the record to 1.
    /// </summary>
    [FfmpegFact]
    public void AVideoWatchedToItsEndIsRewardedThenClosedAndTheLockedFigureLosesItsLock()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForRewardedVideo();
        var locked = LockedSkinOnFirstPage(app);
        var figure = app.App.Controller.Grid.Figures[locked];
        app.Until(() => figure.isSkinLoaded, "The locked skin did not load.");
        Assert.True(figure.isSkinLocked);
        OfferUnlock(app, locked);

        app.App.Host.Click("ShowrewardAd");
        app.UntilLogged(KestrelAd.Prefix + "I got RewardedVideoAdRewardedEvent, amount = 1 name = Skin unlock");
        Assert.True(app.Logged(KestrelAd.Prefix + "I got RewardedVideoAdStartedEvent"));
        Assert.True(app.Logged(KestrelAd.Prefix + "I got RewardedVideoAdEndedEvent"));
        Assert.Equal(0, app.App.Host.Services.Prefs.GetInt(Character.UnlockKeyPrefix + locked, 0));
        Assert.True(app.App.Shown("HouseAdRewarded"), "The video closed by itself.");

        app.App.Host.Click("CloseAd");
        app.App.Host.Frame();

        Assert.Equal(1, app.App.Host.Services.Prefs.GetInt(Character.UnlockKeyPrefix + locked, 0));
        // Loaded alone was already true before the unlock, with the lock on, so both halves have
        // to hold at once.
        app.Until(() => figure.isSkinLoaded && !figure.isSkinLocked, "The page was not reloaded without the lock.");
        // The SDK loads the next video for the next offer.
        app.WaitForRewardedVideo();
    }

    /// <summary>
    /// Skin 5 is asked for while the video of skin 0 is showing and only gets the toast. The close
    /// must then pay skin 0, not the latest request. Using 0 also catches code that would take that
    /// index for no skin.
    /// </summary>
    [FfmpegFact]
    public void TheRewardGoesToTheSkinWhoseVideoWasShownNotToALaterRequestWithoutAVideo_SkinZeroIncluded()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForRewardedVideo();

        app.Ad.ShowRewardVideo("0");
        app.App.Host.Frame();
        app.Ad.ShowRewardVideo("5");
        app.App.Host.Frame();
        Assert.Contains(UnlockOffer.NoAdMessage, app.App.Toasts);
        app.App.Host.Click("CloseAd");
        app.App.Host.Frame();

        var prefs = app.App.Host.Services.Prefs;
        Assert.Equal(1, prefs.GetInt("SkinUnlockedPack0", 0));
        Assert.Equal(0, prefs.GetInt("SkinUnlockedPack5", 0));

        // A second video for the same skin, closed with Escape this time, writes the same record again.
        app.WaitForRewardedVideo();
        app.Ad.ShowRewardVideo("0");
        app.App.Host.Frame();
        app.App.Host.PressKey(Key.Escape);
        app.App.Host.Frame();
        Assert.False(app.App.Shown("HouseAdRewarded"));
        // One line for each close: the second is handled in full although the record already holds
        // 1.
        Assert.Equal(2, app.Count("watch video comepleted:0"));
        Assert.Equal(1, prefs.GetInt("SkinUnlockedPack0", 0));
    }

    /// <summary>
    /// The bad path is set while the app is configured, so the video is turned down as it loads,
    /// with 522, and is never announced as available.
    /// </summary>
    [FfmpegFact]
    public void WithoutAVideoDecoderNoVideoIsOfferedAndWatchVideoSaysItIsNotAvailable()
    {
        using var app = new AdTestApp(_server, configure: s => s.Set<VideoPlayer>(nameof(VideoPlayer.FfmpegPath), "/nonexistent/ffmpeg"));
        app.App.EnterBrowser();
        app.Until(() => app.Log.Lines.Any(l => l.Message.Contains("no rewarded video yet (522: The ad's video cannot be played here:", StringComparison.Ordinal)),
            "The video that cannot play was not turned down.");
        // These frames give a late availability event time to show up before its absence is
        // checked.
        app.App.Host.Frames(5);
        Assert.False(app.Network.IsRewardedVideoAvailable());
        Assert.False(app.Logged(KestrelAd.Prefix + "I got RewardedVideoAvailabilityChangedEvent, value = True"));

        OfferUnlock(app, 2);
        app.App.Host.Click("ShowrewardAd");

        Assert.Contains(UnlockOffer.NoAdMessage, app.App.Toasts);
        Assert.False(app.App.Shown("HouseAdRewarded"));
        Assert.True(app.App.Shown("UnlockScreen"));
    }

    /// <summary>
    /// Here loading works and showing fails. The wait must come before the path is changed, or the
    /// video would be refused at load and the 525 failure never reached.
    /// </summary>
    [FfmpegFact]
    public void AVideoThatFailsToPlayIsToldToTheUserAndTheOfferStaysUp()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForRewardedVideo();
        // The decoder goes missing after the video was found to play: the show itself fails.
        app.App.Host.Find("HouseAdVideo").GetComponent<VideoPlayer>()!.FfmpegPath = "/nonexistent/ffmpeg";
        OfferUnlock(app, 2);

        app.App.Host.Click("ShowrewardAd");
        app.Until(() => app.Log.Lines.Any(l => l.Message.StartsWith(KestrelAd.Prefix + "I got RewardedVideoAdShowFailedEvent, code :  525, description : The video could not be played: ", StringComparison.Ordinal)),
            "The show did not fail.");
        app.App.Host.Frame();

        Assert.Contains("Video could not be played!", app.App.Toasts);
        Assert.False(app.App.Shown("HouseAdRewarded"));
        Assert.True(app.App.Shown("UnlockScreen"));
        Assert.Equal(0, app.App.Host.Services.Prefs.GetInt("SkinUnlockedPack2", 0));
    }

    [Fact]
    public void WithNoVideoTheOfferStaysUpWithTheToastAndNothingIsRecorded()
    {
        // Set before the app is built, so that its first request for a video already meets it.
        _server.Ads.Rewarded.NoFill = true;
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        OfferUnlock(app, 2);

        app.App.Host.Click("ShowrewardAd");

        Assert.Contains(UnlockOffer.NoAdMessage, app.App.Toasts);
        Assert.True(app.App.Shown("UnlockScreen"));
        Assert.False(app.App.Shown("HouseAdRewarded"));
        Assert.Equal(0, app.App.Host.Services.Prefs.GetInt("SkinUnlockedPack2", 0));
        Assert.True(app.Logged("Show Reward video Ad"));
    }

    /// <summary>
    /// Stores 0, which reads as not unlocked, for a skin of another type and shows the page again:
    /// the type decides first, and the record cannot add a lock.
    /// </summary>
    [Fact]
    public void ASkinWhoseTypeIsNotOneIsNeverLockedWhateverTheStoreHolds()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        var skins = app.App.Catalogue.skinpackdata!.skins;
        var free = Enumerable.Range(0, app.App.Controller.Grid.Figures.Count).First(i => skins[i].skintype != "1");
        app.App.Host.Services.Prefs.SetInt(Character.UnlockKeyPrefix + free, 0);
        app.App.Controller.CurrentPage();
        var figure = app.App.Controller.Grid.Figures[free];
        app.Until(() => figure.isSkinLoaded, "The free skin did not load.");
        Assert.False(figure.isSkinLocked);
    }

    private static void OfferUnlock(AdTestApp app, int skin)
    {
        app.App.Controller.Unlock.Offer(skin);
    }

    /// <summary>
    /// On the first page the cell number and the catalogue index are the same, so one number serves
    /// both lists. First throws when the page has no skin of type "1".
    /// </summary>
    private static int LockedSkinOnFirstPage(AdTestApp app)
    {
        var skins = app.App.Catalogue.skinpackdata!.skins;
        return Enumerable.Range(0, app.App.Controller.Grid.Figures.Count).First(i => skins[i].skintype == "1");
    }
}
