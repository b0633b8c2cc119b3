/*
 * Checks when the controller may show an interstitial, using the real ad network and a headless
 * app. Two static clocks on KestrelAd pace the shows: lastInterstitial for page turns and
 * lastInterstitialReload2 for exports, and tests write to them to place themselves before or after
 * an interval. A typical test enters the browser, waits until an ad is ready, turns a page or
 * calls the controller, and then compares the ad's visibility, the clocks and the load count.
 * Closing an ad restarts game time and runs the stored after-ad action.
 */
using KestrelSdk;
using SkinBrowser.Platform;
using SkinServer;

namespace SkinBrowser.Tests.Ads;

/// <summary>The page-turn and export interstitials over the real house ads: pacing, frozen game time, the after-ad action.</summary>
[Collection("Scene")]
public sealed class InterstitialPacingTests : IClassFixture<AdServer>
{
    private readonly AdServer _server;

    public InterstitialPacingTests(AdServer server)
    {
        _server = server;
        _server.Ads.Reset();
    }

    [Fact]
    public void FirstPageTurnShowsTheInterstitialInItsFrameAndGameTimeStandsStillUntilItCloses()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        // At -1000 the last show lies over a thousand seconds back, far beyond the 40 s interval,
        // so the first page turn is free to show an ad.
        Assert.Equal(-1000f, KestrelAd.lastInterstitial);

        app.App.Host.Click("NextPage");
        Assert.True(app.App.Shown("HouseAdInterstitial"), "The interstitial is not up in the frame of the page turn.");
        Assert.Equal(1, app.App.Controller.Grid.CurrentPageNumber);
        Assert.True(KestrelAd.lastInterstitial > 0);

        // The ad is visible in the frame of the click, but the opened event and the stopped clock
        // are checked a frame later.
        app.App.Host.Frame();
        Assert.True(app.Logged(KestrelAd.Prefix + "I got InterstitialAdOpenedEvent"));
        Assert.Equal(0, app.Clock.TimeScale);
        var frozen = app.Clock.Time;
        // While it is up, the arrow keys turn no page and Escape does nothing before the close button is there.
        app.App.Host.PressKey(Key.Right);
        app.App.Host.PressKey(Key.Escape);
        Assert.Equal(1, app.App.Controller.Grid.CurrentPageNumber);
        Assert.True(app.App.Shown("HouseAdInterstitial"));
        Assert.False(app.App.Host.Find("CloseAd").ActiveInHierarchy);
        // Sixty frames are one second of real time, in which game time must not move at all, hence
        // the exact comparison.
        app.App.Host.Frames(60);
        Assert.Equal(frozen, app.Clock.Time);

        app.CloseInterstitial();
        Assert.False(app.App.Shown("HouseAdInterstitial"));
        Assert.Equal(1, app.Clock.TimeScale);
        Assert.True(app.Logged("heheheheheh"));
        // The close alone must lead to a new ad being loaded, with no page turn in between.
        app.WaitForInterstitial();
    }

    [Theory]
    [InlineData(40f, false)]
    [InlineData(40.01f, true)]
    public void APageTurnShowsOnlyWhenStrictlyMoreThanReloadTimeHasPassed(float gap, bool shows)
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        var now = app.Clock.Time;
        // The last show put exactly gap seconds of float game time before the next turn's reading of the clock.
        var since = now - gap;
        // Subtraction in float rounds, so now - since may miss gap by a step and blur the strict
        // limit. These loops move since by single float steps: up while the difference is too
        // large, then down while it is too small. With now at 12 and gap 40, since is -28 and
        // neither loop runs.
        while (now - since > gap)
        {
            since = MathF.BitIncrement(since);
        }
        while (now - since < gap)
        {
            since = MathF.BitDecrement(since);
        }
        KestrelAd.lastInterstitial = since;

        app.App.Host.Click("NextPage");

        Assert.Equal(shows, app.App.Shown("HouseAdInterstitial"));
        // A show sets the clock to the time of the turn; a refused one must leave it, or repeated
        // turns would put the next ad off for ever.
        Assert.Equal(shows ? now : since, KestrelAd.lastInterstitial);
    }

    [Fact]
    public void APageTurnWithNoInterstitialReadyAsksForOneAndLeavesThePacingClockAlone()
    {
        _server.Ads.Interstitial.NoFill = true;
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        // A fresh failure, so that its retry is a whole second of game time away from the turn.
        const string NoFill = KestrelAd.Prefix + "I got InterstitialAdLoadFailedEvent, code: 509, description : No fill: the ad server has no ad of this kind.";
        // Counted first, so that the wait ends at a new failure and not at one already in the log.
        var failures = app.Count(NoFill);
        app.Until(() => app.Count(NoFill) > failures, "Not logged again: " + NoFill);
        var loads = app.Count("Load Interstitial AD");

        app.App.Host.Click("NextPage");

        // The turn adds exactly one load. The controller's own retry would spoil this count if it
        // fell in the same frame.
        Assert.Equal(loads + 1, app.Count("Load Interstitial AD"));
        Assert.Equal(-1000f, KestrelAd.lastInterstitial);
        Assert.False(app.App.Shown("HouseAdInterstitial"));

        // Once the server fills again, the very next turn may show one.
        _server.Ads.Interstitial.NoFill = false;
        app.WaitForInterstitial();
        app.App.Host.Click("NextPage");
        Assert.True(app.App.Shown("HouseAdInterstitial"));
    }

    [Fact]
    public void AFailedLoadIsLoggedWithTheServersCodeAndAskedForAgainEverySecond()
    {
        _server.Ads.Interstitial.Failure = new AdFailure(7, "Out of house ads");
        using var app = new AdTestApp(_server);
        const string failed = KestrelAd.Prefix + "I got InterstitialAdLoadFailedEvent, code: 7, description : Out of house ads";
        app.UntilLogged(failed);
        var at = app.Clock.Time;
        var loads = app.Count("Load Interstitial AD");

        // The stops at 0.98 s and 1.02 s lie just over one frame of 1/60 s on either side of the
        // one-second retry.
        app.App.RunTo(at + 0.98f);
        Assert.Equal(loads, app.Count("Load Interstitial AD"));
        app.App.RunTo(at + 1.02f);
        Assert.Equal(loads + 1, app.Count("Load Interstitial AD"));
        app.Until(() => app.Count(failed) >= 2, "The second load did not fail too.");
        Assert.Equal(1, app.Clock.TimeScale);
    }

    [Fact]
    public void TheExportClockStartsAtZeroAndRunsApartFromThePageTurnClock()
    {
        // The field is static and keeps its value from test to test, so it is put back to zero
        // before the app starts.
        KestrelAd.lastInterstitialReload2 = 0;
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        // The refusal below depends on it: with the export clock at 0, ten seconds must not have
        // gone by yet.
        Assert.True(app.Clock.Time < 10);

        app.Ad.ShowIntrestitialDirectReload2();
        Assert.False(app.Network.IsInterstitialShown, "An export within the first 10 s showed an interstitial.");

        // A page-turn interstitial first, then at once an export one: the page-turn show moved only its own clock.
        app.App.RunTo(10.5f);
        app.App.Host.Click("NextPage");
        Assert.True(app.Network.IsInterstitialShown);
        Assert.Equal(0f, KestrelAd.lastInterstitialReload2);
        app.CloseInterstitial();
        app.WaitForInterstitial();
        var pageTurn = KestrelAd.lastInterstitial;

        // Game time is past 10 and the export clock still stands at 0, so this show is due
        // although a page-turn ad has only just closed.
        app.Ad.ShowIntrestitialDirectReload2();

        Assert.True(app.Network.IsInterstitialShown);
        Assert.Equal(pageTurn, KestrelAd.lastInterstitial);
        Assert.True(KestrelAd.lastInterstitialReload2 > 10);
    }

    [Fact]
    public void AnExportAfterTheFirstTenSecondsIsFollowedByTheExportInterstitial()
    {
        KestrelAd.lastInterstitialReload2 = 0;
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        var figure = app.App.Controller.Grid.Figures[0];
        app.Until(() => figure.isSkinLoaded, "Skin 0 did not load.");
        app.App.RunTo(10.5f);

        // The tap and the two clicks take the user's way to an export, so the ad must be brought
        // on by the app itself and not by a direct call to the controller.
        app.App.Host.Tap(98, 196);
        app.App.Host.Click(nameof(Managers.SceneManager.ShowExportPanel));
        app.App.Host.Click(nameof(Managers.SceneManager.ExportGallery));

        Assert.True(app.App.Shown("alertPanel"));
        Assert.True(app.Network.IsInterstitialShown, "No interstitial followed the export.");
        Assert.True(KestrelAd.lastInterstitialReload2 > 10);
        Assert.Equal(-1000f, KestrelAd.lastInterstitial);
    }

    [Fact]
    public void TheAfterAdActionRunsAtEveryLaterCloseUntilItIsReplaced()
    {
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        app.WaitForInterstitial();
        var runs = 0;

        app.Ad.ShowInterstitial(() => runs++);
        // The action is kept for the close and must not run when the ad opens.
        Assert.Equal(0, runs);
        app.CloseInterstitial();
        Assert.Equal(1, runs);

        // A page-turn interstitial's close runs the same action again.
        app.WaitForInterstitial();
        app.App.Host.Click("NextPage");
        app.CloseInterstitial();
        Assert.Equal(2, runs);

        app.WaitForInterstitial();
        app.Ad.ShowTriggeredAd();
        // This show takes no action and clears the stored one, which is why the close after it
        // leaves the count at 2.
        Assert.Null(app.Ad.MethodAction);
        app.CloseInterstitial();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void TheActionOfAShowThatDoesNotHappenRunsAtOnce()
    {
        _server.Ads.Interstitial.NoFill = true;
        using var app = new AdTestApp(_server);
        app.App.EnterBrowser();
        // -1 stands for "has not run", since a count of loads cannot be negative.
        var loadsWhenRun = -1;

        var shown = app.Ad.ShowInterstitialIfReady(() => loadsWhenRun = app.Count("Load Interstitial AD"));

        Assert.False(shown);
        Assert.True(loadsWhenRun >= 0, "The action did not run.");
        // The count seen by the action is one short of the final one, so the action ran before the
        // new load was asked for.
        Assert.Equal(loadsWhenRun + 1, app.Count("Load Interstitial AD"));

        // Ready, but within the interval: nothing is shown and the action still runs now.
        _server.Ads.Interstitial.NoFill = false;
        app.WaitForInterstitial();
        // Puts the last show at this very moment, so zero seconds have passed and the interval
        // refuses an ad that is otherwise ready.
        KestrelAd.lastInterstitial = app.Clock.Time;
        var ran = false;
        app.Ad.ShowInterstitialWithFunction(() => ran = true);
        Assert.True(ran);
        Assert.False(app.Network.IsInterstitialShown);
        Assert.True(app.Ad.ShowInterstitialIfReady(null) is false);
    }
}
