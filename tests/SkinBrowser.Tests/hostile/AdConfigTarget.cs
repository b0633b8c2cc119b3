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

    /// <summary>The banner's fetch, started anew by the renewal, the interstitial's and the rewarded video's.</summary>
    public override int HeldBySilence(HeadlessHost host) => 3;
}
