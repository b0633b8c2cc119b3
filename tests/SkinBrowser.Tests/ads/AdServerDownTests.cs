using System.Globalization;
using KestrelSdk;
using SkinBrowser.Platform.Ads;

namespace SkinBrowser.Tests.Ads;

/// <summary>
/// An ad server that is down (503 to every config request) and comes back: the SDK's back-off keeps the requests
/// few while it is down, its wait ends in a fill once it is back, and after that success a new failure is asked
/// of the server at once, not after the long wait the earlier failures had built up.
/// </summary>
[Collection("Scene")]
public sealed class AdServerDownTests : IClassFixture<AdServer>
{
    /// <summary>Seconds of game time the app runs against the failing server.</summary>
    private const int DownSeconds = 120;

    /// <summary>The interstitial's doubling wait asks about 7 times in the span, the rewarded video's retries 4,
    /// the banner once; one request a second would be 120 of the interstitial's alone.</summary>
    private const int MaxRequestsWhileDown = 20;

    private const string Failed = KestrelAd.Prefix + "I got InterstitialAdLoadFailedEvent, code: ";

    private const string WaitLine = HouseAdNetwork.Version + ": the ad server failed again; the next interstitial is asked of it in ";

    private readonly AdServer _server;

    public AdServerDownTests(AdServer server)
    {
        _server = server;
        _server.Ads.Reset();
    }

    [Fact]
    public void WhileTheServerIsDownTheSdkBacksOffAndOnceItIsBackTheWaitEndsInAFillAndTheBackOffStartsAfresh()
    {
        _server.Ads.FailureStatus = 503;
        using var app = new AdTestApp(_server);
        var host = app.App.Host;
        app.App.EnterBrowser();
        app.Until(() => Failures(app) > 0, "No interstitial load failed against the server that is down.");

        var asked = _server.Ads.Answered;
        var heard = Failures(app);
        host.FramesWithIo(DownSeconds * 60);
        asked = _server.Ads.Answered - asked;
        Assert.InRange(asked, 2, MaxRequestsWhileDown);
        // Each failure is told once its wait is over, and the controller asks again a second later.
        Assert.InRange(Failures(app) - heard, 2, asked);

        // Back: the wait under way, at most the last one announced, ends in a fill.
        var lastWait = LastWait(app);
        Assert.True(lastWait >= 16, $"The wait grew only to {lastWait} s in {DownSeconds} s.");
        _server.Ads.FailureStatus = null;
        var back = app.Clock.RealTime;
        Assert.True(host.RunFramesUntil((int)((lastWait + 2) * 60), app.Network.IsInterstitialReady), "No interstitial once the server is back.");
        Assert.True(app.Clock.RealTime - back <= lastWait + 1, $"The fill came {app.Clock.RealTime - back} s after the server was back.");

        // Down again after the success: the next load, once the shown ad closes, is a request at once, and the
        // wait starts again from the shortest.
        _server.Ads.FailureStatus = 503;
        var waits = app.Log.Lines.Count(l => l.Message.StartsWith(WaitLine, StringComparison.Ordinal));
        var failures = Failures(app);
        host.Click("NextPage");
        Assert.True(app.App.Shown("HouseAdInterstitial"), "The ready interstitial was not shown at the page turn.");
        app.CloseInterstitial();
        var closed = app.Clock.RealTime;
        app.Until(() => Failures(app) > failures, "The load after the close did not fail against the server.");
        Assert.True(app.Clock.RealTime - closed < 1, $"The load after the close failed {app.Clock.RealTime - closed} s later: it waited.");
        app.Until(() => app.Log.Lines.Count(l => l.Message.StartsWith(WaitLine, StringComparison.Ordinal)) > waits, "No wait was announced after the new failures.");
        Assert.Equal(2, LastWait(app));
    }

    private static int Failures(AdTestApp app) =>
        app.Log.Lines.Count(l => l.Message.StartsWith(Failed, StringComparison.Ordinal) && l.Message.Contains("503", StringComparison.Ordinal));

    private static double LastWait(AdTestApp app)
    {
        var line = app.Log.Lines.Last(l => l.Message.StartsWith(WaitLine, StringComparison.Ordinal)).Message;
        return double.Parse(line[WaitLine.Length..^2], CultureInfo.InvariantCulture);
    }
}
