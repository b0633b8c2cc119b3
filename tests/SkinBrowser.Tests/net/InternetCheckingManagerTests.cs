using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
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

    private HeadlessHost Start(params string[] settings)
    {
        var configured = AppTestHost.NewSettings();
        foreach (var setting in settings)
        {
            configured.Set(setting);
        }
        return new HeadlessHost(scene => scene.CreateObject("InternetCheckingManager").AddComponent<InternetCheckingManager>(),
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
        host.Seconds(10 - 2 / 60f);
        Assert.True(manager.isInternetAvilable);
        host.Frame();
        Assert.False(manager.isInternetAvilable);

        _network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.Seconds(10);
        Assert.True(manager.isInternetAvilable);
        Assert.Equal(2, _network.Pings.Count);
    }

    [Theory]
    [InlineData(null, ConnectionTester.DefaultPingHost)]
    [InlineData("192.0.2.1", "192.0.2.1")]
    public void The_ping_host_is_the_setting_or_the_built_in_host(string? setting, string expected)
    {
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
        extra.AddComponent<InternetCheckingManager>();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, InternetCheckingManager.Instance);

        host.Scene.RequestReload();
        host.Frames(2);
        Assert.NotSame(first, InternetCheckingManager.Instance);
        Assert.True(tester!.IsDestroyed);
        Assert.False(ConnectionTester.instance!.IsDestroyed);
        Assert.Same(ConnectionTester.instance, InternetCheckingManager.Instance!._connectionTester);
    }

    [Fact]
    public void The_no_connection_notice_follows_the_flag_every_ten_seconds_from_five_seconds_after_entering_the_browser()
    {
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
        Assert.True(InternetCheckingManager.Instance!.isInternetAvilable);
        Assert.True(app.Shown("internetconnectionPopup"));
        app.RunTo(entered + 15);
        Assert.False(app.Shown("internetconnectionPopup"));
    }

    [Fact]
    public void A_tap_on_the_notice_never_reaches_the_skin_card_beneath_it()
    {
        _network.Current = NetworkReachability.NotReachable;
        using var app = new AppTestHost(_server.CatalogueUrl, _server.TextureUrl, network: _network);
        app.EnterBrowser();
        Assert.True(app.Host.RunUntil(() => app.Controller.characters[0].isSkinLoaded));
        app.RunTo(app.Time + 5);
        Assert.True(app.Shown("internetconnectionPopup"));
        app.Host.Engine.Layout();
        var notice = app.Host.Find("internetconnectionPopup").LayoutRect;
        var card = app.Controller.characters[0].Owner.Parent!.Parent!.LayoutRect;
        var point = new System.Numerics.Vector2(card.X + card.Width / 2, MathF.Max(notice.Y, card.Y) + 4);
        Assert.True(notice.Contains(point) && card.Contains(point), "the notice no longer lies over the first card");

        app.Host.Tap(point.X, point.Y);

        Assert.False(app.Shown("showPanel"));
        Assert.True(app.Shown("indexPanel"));
    }

    [Fact]
    public void The_notice_retry_shows_its_own_answer_at_once_rather_than_at_the_next_tick()
    {
        _network.Current = NetworkReachability.NotReachable;
        using var app = new AppTestHost(_server.CatalogueUrl, _server.TextureUrl, network: _network);
        app.EnterBrowser();
        app.RunTo(app.Time + 5);
        Assert.True(app.Shown("internetconnectionPopup"));

        app.Host.Click("RetryConnection");
        Assert.True(app.Shown("internetconnectionPopup"));

        _network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        _network.AnswerAtOnce = false;
        app.Host.Click("RetryConnection");
        app.Host.Frames(2);
        Assert.True(app.Shown("internetconnectionPopup"));
        _network.Pings[^1].Ping.IsDone = true;
        app.Host.Frames(4);

        Assert.True(InternetCheckingManager.Instance!.isInternetAvilable);
        Assert.False(app.Shown("internetconnectionPopup"));
    }
}
