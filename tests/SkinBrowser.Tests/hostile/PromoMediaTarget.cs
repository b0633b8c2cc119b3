using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>
/// The promoted app's video, banner and icon, which the SDK root fetches once the catalogue is in, one pass per
/// medium; they are kept across reloads, so a reload must not add a fetch beside the ones under way.
/// </summary>
public sealed class PromoMediaTarget : HostileTarget
{
    public const string VideoDone = "video is downloaded";
    public const string PictureDone = "Banner is downloaded";

    private static readonly ExpectedLine NotMedium = ExpectedLine.StartingWith("Not cached, ");
    private static readonly ExpectedLine TooLarge = NotCached(ImageLimit, "Image");

    /// <summary>The line that says why a medium over its limit is not cached, naming the limit.</summary>
    private static ExpectedLine NotCached(long limit, string kind) =>
        ExpectedLine.Containing($" failed (a medium may take {limit} bytes, InputLimits.ResponseBytes.{kind}): Response body is larger than {limit} bytes.");
    private static readonly ExpectedLine Done = ExpectedLine.Exactly(VideoDone);

    public override string Name => "promo media";

    public override HostileRoute Route => HostileRoute.PromoMedia;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = NotMedium,
        [Misbehaviour.NulBytes] = TooLarge,
        [Misbehaviour.Truncated] = Done,
        // The video declares 4 GB, far over its own limit: refused at its head, and the line names that limit.
        [Misbehaviour.OverLimit] = NotCached(VideoLimit, "Video"),
        [Misbehaviour.EndlessChunked] = TooLarge,
        [Misbehaviour.HugePicture] = NotMedium,
        [Misbehaviour.WrongTypes] = NotMedium,
        [Misbehaviour.ServerError] = ExpectedLine.Exactly("HTTP/1.1 500 Internal Server Error"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = Done,
    };

    public override IEnumerable<string> Settings(HostileServer server) =>
    [
        .. server.Settings,
        "KestrelSdkManager.APIDataSettings.CrossPromoDataURL=" + server.Url(HostileDocuments.PromoCataloguePath),
    ];

    public override void Begin(HeadlessHost host, Misbehaviour misbehaviour) => host.Frame();

    public override bool Ended(HeadlessHost host) =>
        Logged(host, VideoDone) && host.Log.Lines.Count(l => l.Message == PictureDone) >= 2;

    public override void EndPurpose(HeadlessHost host) => Reload(host, 3);

    /// <summary>One request of each pass: the video's, the banner's and the icon's.</summary>
    public override int HeldBySilence(HeadlessHost host) => 3;

    public override string? Unusable(HeadlessHost host) => EnterBrowser(host);
}
