/*
 * Plays the welcome screen on simulated time, in frames of a sixtieth of a second, and checks what
 * progress, taps and server trouble show to the user. Three things are varied: when the catalogue
 * arrives, whether the network can be reached and when its pings answer, and when the user taps. A
 * demo server delivers a catalogue, a silent responder never answers, and a controlled network
 * lets a test finish pings by hand. Before the loading time a tap only tests the connection; after
 * it, a tap enters the browser if the catalogue is in and otherwise offers the reload.
 */
using SkinBrowser.Platform;
using SkinBrowser.Tests.Net;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;
using SkinBrowser.Welcome;

namespace SkinBrowser.Tests.App;

/// <summary>The welcome screen: timed progress with its cap, and what a tap does before and after the loading time.</summary>
[Collection("Scene")]
public sealed class WelcomeTests : IClassFixture<DemoServer>, IDisposable
{
    /// <summary>
    /// Created once and shared by the tests of this class, while the silent responder below is new
    /// for each test.
    /// </summary>
    private readonly DemoServer _server;
    private readonly LoopbackResponder _silent = new(_ => null);

    public WelcomeTests(DemoServer server)
    {
        _server = server;
    }

    public void Dispose() => _silent.Dispose();

    /// <summary>
    /// The bar runs for two seconds: 1.0 gives 50 %, and 119 frames give 99.17 %, shown as 99 with
    /// the catalogue and held at 95 without it. At 2.0 the label changes to the invitation either
    /// way, but the fill stays where it stopped.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, "LOADING . . 50 %", 0.5f)]
    [InlineData(false, 1.0f, "LOADING . . 50 %", 0.5f)]
    [InlineData(true, 119 / 60f, "LOADING . . 99 %", 0.99f)]
    [InlineData(false, 119 / 60f, "LOADING . . 95 %", 0.95f)]
    [InlineData(true, 2.0f, "Please Tap to Continue", 0.99f)]
    [InlineData(false, 2.0f, "Please Tap to Continue", 0.95f)]
    public void The_progress_follows_time_and_stops_at_95_percent_without_the_catalogue(bool withCatalogue, float at, string label, float fill)
    {
        using var app = new AppTestHost(withCatalogue ? _server.CatalogueUrl : _silent.Url("/catalogue"));
        if (withCatalogue)
        {
            app.WaitForCatalogue();
        }

        app.RunTo(at);

        // Waiting for the catalogue may take frames of its own; if it had run past the chosen
        // time, the expected values would not apply.
        Assert.Equal(at, app.Time, 4);
        Assert.Equal(label, app.Text("loadingText").Text);
        Assert.Equal(fill, app.Host.Find("loadingImage").GetComponent<SkinBrowser.Platform.UI.ProgressFill>()!.Fill, 4);
        Assert.True(app.Shown("welcomePanel"));
        Assert.Equal(withCatalogue, app.Catalogue.skinPackDataArrived);
        // The ring beside the bar turns exactly while the catalogue is still to come.
        Assert.Equal(!withCatalogue, app.Shown("cataloguePending"));
    }

    [Fact]
    public void A_tap_before_the_loading_time_tests_the_connection_and_never_enters_the_browser()
    {
        using var app = new AppTestHost(_server.CatalogueUrl);
        app.WaitForCatalogue();
        app.RunTo(1.5f);
        // Cleared so that the "CheckInternet" line found below can only come from this tap.
        app.Log.Clear();

        app.Tap();

        Assert.True(app.Controller.WelcomeSequence.OnWelcome);
        Assert.True(app.Shown("welcomePanel"));
        Assert.False(app.Shown("indexPanel"));
        Assert.Contains(app.Log.Lines, l => l.Message == "CheckInternet");
        // The test answers on a later frame; with the catalogue in and the ping answered there is nothing to say.
        app.Host.Frames(10);
        Assert.Empty(app.Toasts);
        // The bar keeps running through the test: 90 frames to 1.5 seconds, one for the tap and
        // ten more make 101 of 120, which is 84.17 %.
        Assert.Equal("LOADING . . 84 %", app.Text("loadingText").Text);
    }

    [Fact]
    public void A_tap_after_the_loading_time_without_the_catalogue_offers_the_reload_and_a_later_tap_enters_once_it_arrives()
    {
        // Holds the server's answer back until the test opens it, so the first tap surely comes
        // before the catalogue and the second after.
        using var gate = new ManualResetEventSlim(false);
        using var late = new LoopbackResponder(_ =>
        {
            // The limit keeps the responder from waiting for ever if the test fails before the
            // gate is opened.
            gate.Wait(TimeSpan.FromSeconds(20));
            return LoopbackResponder.Response(200, "OK", """{"message":"ok","skins":[{"skinid":"0","skintype":"0"}]}""");
        });
        using var app = new AppTestHost(late.Url("/catalogue"));
        app.RunTo(2.5f);
        // Passing the loading time alone does not bring up the button; the tap does.
        Assert.False(app.Shown("ReloadButton"));

        app.Tap();

        Assert.Equal(["Data is not loaded yet"], app.Toasts);
        Assert.True(app.Shown("ReloadButton"));
        Assert.True(app.Shown("welcomePanel"));
        Assert.True(app.Controller.WelcomeSequence.OnWelcome);

        gate.Set();
        Assert.True(app.Host.RunUntil(() => app.Catalogue.skinPackDataArrived));
        app.Tap();

        Assert.False(app.Controller.WelcomeSequence.OnWelcome);
        Assert.False(app.Shown("welcomePanel"));
        Assert.False(app.Shown("ReloadButton"));
        Assert.True(app.Shown("indexPanel"));
        Assert.True(app.Shown("charactersGrid"));
        Assert.True(app.Shown("ShareButton"));
        // Entering the browser also schedules the connection check that goes on from there.
        Assert.True(app.Controller.IsInvoking(app.Controller.CheckInterNetConnection));
    }

    /// <summary>
    /// With the network unreachable there is no ping to wait for, so the toast and the reload
    /// button come with the tap itself.
    /// </summary>
    [Fact]
    public void A_tap_during_loading_with_no_network_answers_in_the_same_frame_with_the_reload()
    {
        var network = new ControlledNetwork { Current = NetworkReachability.NotReachable };
        using var app = new AppTestHost(_silent.Url("/catalogue"), network: network);
        app.RunTo(0.5f);

        app.Tap();

        Assert.Equal(["Data is not loaded"], app.Toasts);
        Assert.True(app.Shown("ReloadButton"));
        Assert.True(app.Controller.WelcomeSequence.OnWelcome);
    }

    /// <summary>
    /// Here the network counts as reachable, so the tap has to wait for its ping. The answer proves
    /// the connection works, and only the missing catalogue is reported, without the reload button.
    /// </summary>
    [Fact]
    public void A_tap_during_loading_that_reaches_the_network_without_the_catalogue_says_so_when_the_ping_answers()
    {
        var network = new ControlledNetwork();
        using var app = new AppTestHost(_silent.Url("/catalogue"), network: network);
        app.RunTo(0.5f);

        app.Tap();
        app.Host.Frames(2);
        // Silent while the ping is open: the verdict needs its answer.
        Assert.Empty(app.Toasts);
        foreach (var (_, ping) in network.Pings)
        {
            ping.IsDone = true;
        }
        app.Host.Frames(4);

        Assert.Equal(["Data is not loaded"], app.Toasts);
        Assert.False(app.Shown("ReloadButton"));
    }

    /// <summary>
    /// The connection test outlives the welcome screen here. Its late result is still logged, but
    /// the message about missing data must not appear over the browser.
    /// </summary>
    [Fact]
    public void A_loading_tap_whose_ping_times_out_after_the_browser_was_entered_says_nothing_there()
    {
        var network = new ControlledNetwork();
        using var app = new AppTestHost(_server.CatalogueUrl, network: network);
        app.WaitForCatalogue();
        app.RunTo(0.5f);
        app.Tap();
        // Reads the start and loading time from the controller, so the second tap comes exactly
        // when entering is first allowed.
        app.RunTo(app.Controller.WelcomeSequence.StartTime + app.Controller.loadingTime);
        app.Tap();
        Assert.False(app.Controller.WelcomeSequence.OnWelcome);
        app.Log.Clear();

        // The pings are never marked as done, and 5.2 seconds after the first tap is late enough
        // for the time-out. The log line below shows that it happened, so the absent toast is not
        // merely still to come.
        app.RunTo(0.5f + 5.2f);

        Assert.Contains(app.Log.Lines, l => l.Message == "CheckInternet: internet unavailable");
        Assert.DoesNotContain("Data is not loaded", app.Toasts);
        Assert.False(app.Shown("welcomePanel"));
    }

    [Fact]
    public void A_server_that_never_answers_is_named_under_the_bar_once_it_is_full_and_stays_named_beside_the_reload()
    {
        using var app = new AppTestHost(_silent.Url("/catalogue"));
        var welcome = app.Controller.WelcomeSequence;
        // Makes sure the request is open at the server, so that the problem line is about a
        // missing answer and not a missing question.
        Assert.True(app.Host.RunUntil(() => _silent.OpenRequests == 1), "The catalogue was never asked for.");
        app.RunTo(1.5f);
        Assert.Equal("", welcome.Problem);
        Assert.False(app.Shown("welcomeProblem"));

        // Two frames beyond the full bar give the line time to appear.
        app.RunTo(welcome.StartTime + app.Controller.loadingTime + 2 / 60f);

        var line = $"The skin server at http://127.0.0.1:{_silent.Port} has not answered yet.";
        Assert.Equal(line, welcome.Problem);
        Assert.True(app.Shown("welcomeProblem"));
        Assert.Equal("Please Tap to Continue", app.Text("loadingText").Text);
        app.Tap();
        Assert.Equal(["Data is not loaded yet"], app.Toasts);
        Assert.True(app.Shown("ReloadButton"));
        Assert.Equal(line, welcome.Problem);
        // The tap shows the button but sends no second request.
        Assert.Equal(1, _silent.OpenRequests);
    }

    /// <summary>
    /// Status 0 means no server at all, and 503 one that answers with a refusal. Both are known
    /// failures, so the line and the reload button come without waiting for the bar or for a tap.
    /// </summary>
    [Theory]
    [InlineData(0, "does not answer.")]
    [InlineData(503, "refused the catalogue (503).")]
    public void A_server_that_refuses_is_named_under_the_bar_at_once_with_the_reload(int status, string said)
    {
        using var answering = new LoopbackResponder(_ => LoopbackResponder.Response(status, "Service Unavailable", "down for the night"));
        // Read while the responder is alive, because the address is still needed after it is
        // disposed.
        var port = answering.Port;
        if (status == 0)
        {
            // Nothing listens on the port any more: the connection is refused.
            answering.Dispose();
        }
        using var app = new AppTestHost($"http://127.0.0.1:{port}/catalogue");
        var welcome = app.Controller.WelcomeSequence;

        Assert.True(app.Host.RunUntil(() => welcome.Problem.Length > 0), "No line said why the catalogue did not come.");

        Assert.Equal($"The skin server at http://127.0.0.1:{port} {said}\n{WelcomeSequence.ReloadAdvice}", welcome.Problem);
        // Sets this apart from the silent server, which is named only once the bar is full.
        Assert.True(app.Time < app.Controller.loadingTime, "the line waited for the bar");
        Assert.True(app.Shown("welcomeProblem"));
        Assert.True(app.Shown("ReloadButton"));
        Assert.True(welcome.OnWelcome);
    }

    [Fact]
    public void Reload_starts_over_at_the_welcome_screen_with_a_new_controller()
    {
        using var app = new AppTestHost(_silent.Url("/catalogue"));
        app.RunTo(2.5f);
        app.Tap();
        var first = app.Controller;

        app.Host.Click("ReloadButton");
        app.Host.Frame();

        Assert.NotSame(first, app.Controller);
        Assert.True(first.IsDestroyed);
        // The new screen counts from its own start, two frames after 2.5 seconds. Measured from
        // the app's start it would already be past the loading time and show the invitation to tap
        // instead of a percentage.
        Assert.Equal(2.5f + 2 / 60f, app.Controller.WelcomeSequence.StartTime, 4);
        Assert.True(app.Shown("welcomePanel"));
        Assert.False(app.Shown("ReloadButton"));
        Assert.StartsWith("LOADING . . ", app.Text("loadingText").Text);
    }
}
