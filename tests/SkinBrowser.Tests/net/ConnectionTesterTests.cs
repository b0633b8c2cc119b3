/*
 * Drives a ConnectionTester in a headless scene whose reachability state, pings and Android
 * runtime are set by the test. The constructor builds the scene, points the tester at loopback and
 * runs one frame; a test then picks its network or phone state, calls Test() and moves the host's
 * clock on by hand. Test() returns an Answer that fills in whenever the callback comes, so an
 * answer before any frame and one after seconds of polling are checked the same way. The log is
 * compared as well, since its lines show which path was taken.
 */
using KestrelSdk;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Android;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.Net;

/// <summary>
/// One reachability test per path: Android through the bridge, no network, and the ping with its time-out,
/// with the phone's services and the ping under the test's control.
/// </summary>
[Collection("Scene")]
public sealed class ConnectionTesterTests : IDisposable
{
    private readonly ControlledNetwork _network = new();
    private readonly HeadlessHost _host;
    private readonly ConnectionTester _tester;

    public ConnectionTesterTests()
    {
        // Configure puts the controlled network into the scene's services, so it has to exist by
        // now; the field initialiser sees to that. The scene starts with a bare object, and the
        // tester is obtained for it through GetInstance on the next line.
        _host = DesktopHost.New(scene => scene.CreateObject("InternetCheckingManager"),
            new HeadlessHostOptions { Configure = (services, _) => _network.Apply(services) });
        _tester = ConnectionTester.GetInstance(_host.Find("InternetCheckingManager")).ipToTest("127.0.0.1");
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private string[] Lines => [.. _host.Log.Lines.Select(l => l.Message)];

    /// <summary>
    /// Keeps a list rather than the last value, so a test can tell no callback from one, and one
    /// from two.
    /// </summary>
    private sealed class Answer
    {
        public List<(bool Value, float At)> Calls { get; } = [];

        public void Take(bool value, float at) => Calls.Add((value, at));
    }

    private Answer Test()
    {
        var answer = new Answer();
        // The clock is read inside the callback, so At is the moment of the answer and not of the
        // call to Test().
        _tester.TestInternet(v => answer.Take(v, _host.Clock.Time));
        return answer;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void On_android_the_connectivity_service_answers_before_the_test_returns(bool connected, bool expected)
    {
        _host.Services.IsAndroid = true;
        _host.Services.Android = new AndroidBridge(new FakeAndroid { ActiveNetworkConnected = connected });

        var answer = Test();

        // No frame runs between the call and this check, so the clock stands still; one entry with
        // the current time means the callback came before TestInternet returned.
        Assert.Equal([(expected, _host.Clock.Time)], answer.Calls);
        Assert.Equal(
        [
            "CheckInternet", "CheckInternet: Testing connection for Android.", "IsInternetConnected", "GetConnectivityManager",
            "IsInternetConnected: got ConnectionManager", "CheckInternet: internet available: " + (expected ? "True" : "False"),
        ], Lines);
        Assert.All(_host.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void On_android_without_an_active_network_or_a_connectivity_service_the_answer_is_false()
    {
        _host.Services.IsAndroid = true;
        // Null stands for no active network: the fake's getActiveNetworkInfo then returns null,
        // while the connectivity service itself is still handed out.
        var android = new FakeAndroid { ActiveNetworkConnected = null };
        _host.Services.Android = new AndroidBridge(android);

        Assert.Equal([false], Test().Calls.Select(c => c.Value));
        Assert.Equal("CheckInternet: internet available: False", Lines[^1]);
        // The list ends at getActiveNetworkInfo: with no network object there is nothing to ask
        // isConnectedOrConnecting.
        Assert.Equal(["getSystemService(connectivity)", "getActiveNetworkInfo"], android.Calls);

        // Second case on the same host: getSystemService now returns null. The log is cleared so
        // that the line looked for below can come from this run alone.
        android.HasConnectivityService = false;
        _host.Log.Clear();
        Assert.Equal([false], Test().Calls.Select(c => c.Value));
        Assert.Contains("IsInternetConnected: couldn't get ConnectionManager. Cannot test for internet connectivity.'", Lines);
    }

    [Fact]
    public void The_desktop_finds_no_android_classes()
    {
        _host.Services.IsAndroid = true;

        Assert.Equal([false], Test().Calls.Select(c => c.Value));
        Assert.Null(_host.Services.Android.HostActivity);
    }

    [Fact]
    public void Off_android_with_no_network_the_answer_is_false_before_the_test_returns()
    {
        _network.Current = NetworkReachability.NotReachable;

        var answer = Test();

        Assert.Equal([(false, _host.Clock.Time)], answer.Calls);
        Assert.Equal(
        [
            "CheckInternet", "CheckInternet: default connection testing.", "CheckInternet: NetworkReachability.NotReachable",
            "CheckInternet: internet not available",
        ], Lines);
        // With no network the answer is given without starting a ping.
        Assert.Empty(_network.Pings);
    }

    [Fact]
    public void A_ping_that_never_answers_gives_false_after_the_time_limit_of_polling()
    {
        var started = _host.Clock.Time;
        var answer = Test();

        // Stops just short of the limit, at 4.9 seconds, and then goes on to 5.2, past the latest
        // moment allowed below.
        _host.Seconds(4.9f);
        Assert.Empty(answer.Calls);
        _host.Seconds(0.3f);

        var (value, at) = Assert.Single(answer.Calls);
        Assert.False(value);
        // The upper bound is the 5 second limit plus one polling wait of 0.05 and one frame of
        // 1/60, about 5.067 seconds.
        Assert.InRange(at - started, 5f, 5.05f + 1 / 60f);
        Assert.Equal("127.0.0.1", Assert.Single(_network.Pings).Host);
        Assert.Equal(
        [
            "CheckInternet", "CheckInternet: default connection testing.", "CheckInternet: NetworkReachability.ReachableViaLocalAreaNetwork",
            "CheckInternet: ping ip: 127.0.0.1", "CheckInternet: internet unavailable",
        ], Lines);
    }

    [Fact]
    public void A_ping_that_answers_during_a_wait_is_noticed_at_the_end_of_that_wait()
    {
        _network.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        var answer = Test();
        _host.Seconds(1);

        var answeredAt = _host.Clock.Time;
        // Set between frames, so the tester can't see it until its current wait is over. The 0.1
        // seconds run next exceed the longest delay accepted below, 0.05 + 1/60 or about 0.067.
        _network.Pings[0].Ping.IsDone = true;
        _host.Seconds(0.1f);

        var (value, at) = Assert.Single(answer.Calls);
        Assert.True(value);
        Assert.InRange(at - answeredAt, 0, 0.05f + 1 / 60f);
        Assert.Equal("CheckInternet: NetworkReachability.ReachableViaCarrierDataNetwork", Lines[2]);
        Assert.Equal("CheckInternet: internet available", Lines[^1]);
    }

    [Fact]
    public void A_tester_destroyed_during_a_ping_never_calls_back()
    {
        var answer = Test();
        _host.Seconds(1);

        _host.Scene.Destroy(_tester.Owner);
        _network.Pings[0].Ping.IsDone = true;
        // Six more seconds pass the 5 second limit too, so neither the finished ping nor the
        // time-out may reach the callback of a destroyed tester.
        _host.Seconds(6);

        Assert.Empty(answer.Calls);
        Assert.DoesNotContain("CheckInternet: internet available", Lines);
    }

    [Fact]
    public void Host_changes_take_effect_from_the_next_test_and_apply_to_the_registered_tester()
    {
        Test();
        var other = _host.Scene.CreateObject("other").AddComponent<ConnectionTester>();

        // Called on the second component, ipToTest returns the registered tester and changes the
        // host there; the component it was called on keeps its default, as the last assertion
        // shows.
        Assert.Same(_tester, other.ipToTest("10.0.0.9"));
        Test();

        // The first ping was started before the change and keeps its old host.
        Assert.Equal(["127.0.0.1", "10.0.0.9"], _network.Pings.Select(p => p.Host));
        Assert.Equal(ConnectionTester.DefaultPingHost, other.INTERNET_TEST_PING_IP);
    }

    [Fact]
    public void Loopback_counts_as_a_network_when_the_servers_are_on_this_machine()
    {
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, new InterfaceReachability { LoopbackCounts = true }.Current);
    }
}
