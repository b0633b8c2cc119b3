/*
 * Checks the app-wide connection flag and the notice that shows it. The first tests put a lone
 * InternetCheckingManager in a headless scene through Start and step its clock to the frame where
 * the flag must change; the later ones run the whole app against the demo server and look at the
 * notice on screen. Both kinds share one ControlledNetwork per test, which answers pings at once
 * unless a test turns that off. The flag and the notice run on separate 10 second rhythms, so many
 * steps stop one frame before a tick and then cross it.
 */
using Managers;
using SkinBrowser.App;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Tests.App;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Net;

/// <summary>The app-wide flag: a test in the first frame and every 10 seconds, with the ping host from the settings.</summary>
[Collection("Scene")]
public sealed class InternetCheckingManagerTests : IClassFixture<DemoServer>
{
    private readonly DemoServer _server;
    private readonly ControlledNetwork _network = new() { AnswerAtOnce = true };

    public InternetCheckingManagerTests(DemoServer server)
    {
        _server = server;
    }

    /// <summary>
    /// Takes settings as "name=value" strings and adds the manager while the scene is being built,
    /// so its first connection test falls in the first frame the caller runs.
    /// </summary>
    private HeadlessHost Start(params string[] settings)
    {
        var configured = AppTestHost.NewSettings();
        foreach (var setting in settings)
        {
            configured.Set(setting);
        }
        return DesktopHost.New(scene => scene.CreateObject("InternetCheckingManager").AddComponent<InternetCheckingManager>(),
            new HeadlessHostOptions { Settings = configured, Configure = (services, _) => _network.Apply(services) });
    }

    [Fact]
    public void The_flag_is_false_until_the_first_frame_and_then_follows_a_test_every_ten_seconds()
    {
        using var host = Start();
        var manager = InternetCheckingManager.Instance!;
        Assert.False(manager.isInternetAvilable);

        host.Frame();
        Assert.True(manager.isInternetAvilable);
        Assert.Same(ConnectionTester.instance, manager._connectionTester);

        _network.Current = NetworkReachability.NotReachable;
        // One frame of 1/60 has already run, so this ends at 10 - 1/60 seconds, one frame before
        // the second test. The flag still holds the old answer there, and the single frame after
        // it brings the new one.
        host.Seconds(10 - 2 / 60f);
        Assert.True(manager.isInternetAvilable);
        host.Frame();
        Assert.False(manager.isInternetAvilable);

        _network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Seconds(10);
        Assert.True(manager.isInternetAvilable);
        // Three tests have run but two pings were sent: the one without a network answered without
        // a ping.
        Assert.Equal(2, _network.Pings.Count);
    }

    [Theory]
    [InlineData(null, ConnectionTester.DefaultPingHost)]
    [InlineData("192.0.2.1", "192.0.2.1")]
    public void The_ping_host_is_the_setting_or_the_built_in_host(string? setting, string expected)
    {
        // With no setting passed, the tester has to fall back on its built-in host.
        using var host = setting is null ? Start() : Start("ConnectionTester.INTERNET_TEST_PING_IP=" + setting);

        host.Frame();

        Assert.Equal(expected, Assert.Single(_network.Pings).Host);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_a_reload_makes_a_fresh_tester()
    {
        using var host = Start();
        host.Frame();
        var first = InternetCheckingManager.Instance!;
        var tester = ConnectionTester.instance;

        var extra = host.Scene.CreateObject("extra");
        // The duplicate destroys the object it sits on during AddComponent, before a frame runs,
        // and the first manager stays registered.
        extra.AddComponent<InternetCheckingManager>();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, InternetCheckingManager.Instance);

        host.Scene.RequestReload();
        host.Frames(2);
        Assert.NotSame(first, InternetCheckingManager.Instance);
        // The old tester is kept in a local so it can still be asked after the reload. The static
        // instance must then point to a live tester, the same one the new manager holds; a stale
        // reference here would leave the flag without answers.
        Assert.True(tester!.IsDestroyed);
        Assert.False(ConnectionTester.instance!.IsDestroyed);
        Assert.Same(ConnectionTester.instance, InternetCheckingManager.Instance!._connectionTester);
    }

    [Fact]
    public void The_no_connection_notice_follows_the_flag_every_ten_seconds_from_five_seconds_after_entering_the_browser()
    {
        // Set before the app is built, because the first connection test runs as soon as the app's
        // first frame does.
        _network.Current = NetworkReachability.NotReachable;
        using var app = new AppTestHost(_server.CatalogueUrl, _server.TextureUrl, network: _network);
        app.EnterBrowser();
        var entered = app.Time;
        Assert.False(InternetCheckingManager.Instance!.isInternetAvilable);

        app.RunTo(entered + 5 - 1 / 60f);
        Assert.False(app.Shown("internetconnectionPopup"));
        app.RunTo(entered + 5);
        Assert.True(app.Shown("internetconnectionPopup"));

        _network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        app.RunTo(entered + 15 - 1 / 60f);
        // The manager has already noticed the network, yet the notice is still up: it reads the
        // flag on its own ticks, at 5 and 15 seconds after entering, and not when the flag
        // changes.
        Assert.True(InternetCheckingManager.Instance!.isInternetAvilable);
        Assert.True(app.Shown("internetconnectionPopup"));
        app.RunTo(entered + 15);
        Assert.False(app.Shown("internetconnectionPopup"));
    }

    [Fact]
    public void The_notice_covers_no_figure_takes_its_taps_and_folds_away_to_a_mark_and_back()
    {
        _network.Current = NetworkReachability.NotReachable;
        using var app = new AppTestHost(_server.CatalogueUrl, _server.TextureUrl, network: _network);
        app.EnterBrowser();
        Assert.True(app.Host.RunUntil(() => app.Controller.Grid.Figures[0].isSkinLoaded));
        // Five more seconds pass the notice's first check, wherever in that span the figure
        // finished loading.
        app.RunTo(app.Time + 5);
        Assert.True(app.Shown("internetconnectionPopup"));
        // Rectangles are read after a layout pass, so that they match what is now shown.
        app.Host.Engine.Layout();
        var notice = app.Host.Find("internetconnectionPopup").LayoutRect;
        foreach (var figure in app.Controller.Grid.Figures)
        {
            // The card is two levels above the figure's own object.
            var card = figure.Owner.Parent!.Parent!.LayoutRect;
            Assert.False(Overlap(notice, card), $"the notice lies over {figure.Owner.Name}");
        }

        var clicks = GridTestApp.Clicks(app);
        // Taps near the left edge at mid height. The unchanged click count and the grid still
        // being open show that the tap did not fall through to a figure.
        app.Host.Tap(notice.X + 20, notice.Y + notice.Height / 2);
        Assert.True(app.Shown("indexPanel") && app.Shown("internetconnectionCard"));
        Assert.Equal(clicks, GridTestApp.Clicks(app));

        app.Host.Click("FoldConnectionNotice");
        // Folding swaps the card for the mark inside the popup; the popup itself stays shown.
        Assert.True(app.Shown("internetconnectionPopup") && app.Shown("internetconnectionMark"));
        Assert.False(app.Shown("internetconnectionCard"));
        // Folded, it stays folded through the repeating check while the connection is still lost.
        app.RunTo(app.Time + 10);
        Assert.False(app.Shown("internetconnectionCard"));
        app.Host.Click("internetconnectionMark");
        Assert.True(app.Shown("internetconnectionCard"));

        // While a banner is up the notice moves below it, still clear of every card.
        app.Host.Find("bannerImage").SetActive(true);
        app.Host.Frame();
        app.Host.Engine.Layout();
        var below = app.Host.Find("internetconnectionPopup").LayoutRect;
        Assert.False(Overlap(below, app.Host.Find("bannerImage").LayoutRect), $"the notice {below} lies under the banner");
        Assert.All(app.Controller.Grid.Figures, f => Assert.False(Overlap(below, f.Owner.Parent!.Parent!.LayoutRect), f.Owner.Name));
        // Hiding the banner lets the notice return to its first place, so the rectangle measured
        // at the start can be used again for the detail view below.
        app.Host.Find("bannerImage").SetActive(false);
        app.Host.Frame();

        // Opened from the grid, the detail view keeps its figure clear of the notice too.
        GridTestApp.TapCell(app, 0);
        Assert.True(app.Shown("showPanel"));
        app.Host.Engine.Layout();
        var viewport = app.Controller.Detail.Figure!.Owner.Parent!.LayoutRect;
        Assert.False(Overlap(notice, viewport));
    }

    [Fact]
    public void The_notice_retry_shows_its_own_answer_at_once_rather_than_at_the_next_tick()
    {
        _network.Current = NetworkReachability.NotReachable;
        using var app = new AppTestHost(_server.CatalogueUrl, _server.TextureUrl, network: _network);
        app.EnterBrowser();
        app.RunTo(app.Time + 5);
        Assert.True(app.Shown("internetconnectionPopup"));

        var notice = app.Host.Find("internetconnectionPopup").GetComponent<ConnectionNotice>()!;
        app.Host.Click("RetryConnection");
        app.Host.Frames(2);
        // An answer that comes at once is held back, so that CHECKING is seen before the outcome.
        Assert.True(notice.Checking);
        Assert.Equal(ConnectionNotice.CheckingCaption, notice.RetryText!.Text);
        app.Host.Seconds(ConnectionNotice.MinCheckingSeconds);
        Assert.True(app.Shown("internetconnectionPopup"));
        Assert.False(notice.Checking);
        Assert.Equal(ConnectionNotice.RetryCaption, notice.RetryText.Text);
        // Exactly one note so far: the failed retry announces itself once, after the minimum
        // checking time.
        Assert.Equal([ConnectionNotice.StillOfflineNote], app.Notes);

        _network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        // From here a ping stays open until the test ends it, which keeps the retry in its
        // checking state for the second press.
        _network.AnswerAtOnce = false;
        app.Host.Click("RetryConnection");
        app.Host.Frames(2);
        Assert.True(app.Shown("internetconnectionPopup"));
        // While the test runs the button says so and takes no second press.
        Assert.Equal(ConnectionNotice.CheckingCaption, notice.RetryText!.Text);
        app.Host.Click("RetryConnection");
        // The offline checks sent no ping, so the one counted here belongs to this retry; a second
        // would mean the extra press had been taken.
        Assert.Single(_network.Pings);
        _network.Pings[^1].Ping.IsDone = true;
        app.Host.Seconds(ConnectionNotice.MinCheckingSeconds);

        // The retry's answer also goes into the shared flag, so the rest of the app learns of it
        // without waiting for the manager's next test.
        Assert.True(InternetCheckingManager.Instance!.isInternetAvilable);
        Assert.False(app.Shown("internetconnectionPopup"));
        Assert.Contains(ConnectionNotice.BackOnlineNote, app.Notes);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that merely touch don't overlap: if a ends at X 10 and b
    /// starts at X 10, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
