using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The ad server's config, which the banner, the interstitial and the rewarded video each ask for.</summary>
public sealed class AdConfigTarget : AdTarget
{
    /// <summary>The default limit of the ad server's answer, which the table leaves as it is.</summary>
    public static readonly long DocumentLimit = new ResponseLimits().PromotionDocument;

    private static readonly ExpectedLine Unreachable = ExpectedLine.StartingWith(BannerFailed + HouseAdErrors.ServerUnreachable + ", description : The ad server did not answer: ");
    private static readonly ExpectedLine Invalid = ExpectedLine.StartingWith(BannerFailed + HouseAdErrors.InvalidAnswer + ", description : The ad server's answer is not valid: ");
    private static readonly ExpectedLine TooLarge = ExpectedLine.Exactly(BannerFailed + HouseAdErrors.ServerUnreachable
        + $", description : The ad server did not answer: Response body is larger than {DocumentLimit} bytes.");

    public const string InterstitialFailed = KestrelAd.Prefix + "I got InterstitialAdLoadFailedEvent, code: ";

    /// <summary>Seconds the app runs on against a failing server, and the requests it may make meanwhile: the
    /// interstitial's back-off (2, 4, ... 64 s) asks about 7 times, the banner's renewal 4, the rewarded video's
    /// retries (10, 20, 40 s) 3; one a second would be 120 of the interstitial's alone.</summary>
    public const double OverTimeSeconds = 120;
    public const int MaxRequestsOverTime = 20;

    public override string Name => "ad config";

    public override HostileRoute Route => HostileRoute.AdConfig;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = Invalid,
        [Misbehaviour.NulBytes] = TooLarge,
        [Misbehaviour.Truncated] = Unreachable,
        [Misbehaviour.OverLimit] = TooLarge,
        [Misbehaviour.EndlessChunked] = TooLarge,
        [Misbehaviour.WrongTypes] = Invalid,
        [Misbehaviour.ServerError] = ExpectedLine.Exactly(BannerFailed + HouseAdErrors.ServerUnreachable + ", description : The ad server did not answer: HTTP/1.1 500 Internal Server Error"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = Unreachable,
        // A picture that is a local file is never read: only http and https are asked for.
        [Misbehaviour.TraversalNames] = ExpectedLine.StartingWith(BannerFailed + HouseAdErrors.MediumFailed + ", description : The ad's picture could not be fetched: "),
        // The server's own error text, a megabyte of it, in the controller's line; the interstitial's app name as long.
        [Misbehaviour.HugeValidText] = ExpectedLine.StartingWith(BannerFailed + HostileDocuments.HugeErrorCode + ", description : xxx"),
        [Misbehaviour.ManyEntries] = ExpectedLine.Exactly("RefreshBanner"),
    };

    public override bool Ended(HeadlessHost host) => Logged(host, BannerFailed) || Logged(host, "RefreshBanner");

    /// <summary>The page turn of the check shows a ready interstitial: its app name must be one a label can lay out.</summary>
    public override string? Unusable(HeadlessHost host)
    {
        var problem = base.Unusable(host);
        var name = host.Find("HouseAdAppName").GetComponent<TextElement>()!.Text;
        return problem ?? (name.Length > HouseAdAnswer.MaxAppNameLength + 3 ? $"the interstitial shows an app name of {name.Length} characters" : null);
    }

    /// <summary>
    /// Two minutes against a failing server: the controller still asks for an interstitial a second after each
    /// failure, but the SDK asks the server only when its own doubling wait is over (the banner's renewal and the
    /// rewarded video's retries add theirs), where every ask used to be a request.
    /// </summary>
    public override string? OverTime(HeadlessHost host, HostileServer server, Misbehaviour misbehaviour)
    {
        if (misbehaviour != Misbehaviour.ServerError)
        {
            return null;
        }
        var asked = server.Paths.Count(p => p == HostileDocuments.AdConfigPath);
        var failures = host.Log.Lines.Count(l => l.Message.StartsWith(InterstitialFailed, StringComparison.Ordinal));
        var end = host.Clock.RealTime + OverTimeSeconds;
        if (!host.RunFramesUntil((int)((OverTimeSeconds + 1) * 60), () => host.Clock.RealTime >= end))
        {
            return "the frames did not reach the end of the span";
        }
        asked = server.Paths.Count(p => p == HostileDocuments.AdConfigPath) - asked;
        failures = host.Log.Lines.Count(l => l.Message.StartsWith(InterstitialFailed, StringComparison.Ordinal)) - failures;
        return asked > MaxRequestsOverTime ? $"{asked} requests to the ad server in {OverTimeSeconds} s against a failing server"
            : failures == 0 ? "the controller heard of no failed interstitial" : null;
    }

    /// <summary>The banner's fetch, started anew by the renewal, the interstitial's and the rewarded video's.</summary>
    public override int HeldBySilence(HeadlessHost host) => 3;
}
