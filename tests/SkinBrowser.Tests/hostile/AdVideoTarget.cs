using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The rewarded ad's video, fetched and kept in the data folder before the ad counts as available.</summary>
public sealed class AdVideoTarget : AdTarget
{
    public const string NoVideo = HouseAdNetwork.Version + ": no rewarded video yet (";

    private static readonly ExpectedLine NotFetched = ExpectedLine.StartingWith(NoVideo + HouseAdErrors.MediumFailed + ": The ad's video could not be fetched: ");
    private static readonly ExpectedLine NotAVideo = ExpectedLine.StartingWith(NoVideo + HouseAdErrors.MediumFailed + ": The ad's video is not an MP4 file.");
    private static readonly ExpectedLine TooLarge = ExpectedLine.StartingWith(NoVideo + HouseAdErrors.MediumFailed
        + $": The ad's video could not be fetched: Response body is larger than {VideoLimit} bytes.)");

    public override string Name => "ad video";

    public override HostileRoute Route => HostileRoute.AdVideo;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = NotAVideo,
        [Misbehaviour.NulBytes] = TooLarge,
        [Misbehaviour.Truncated] = NotFetched,
        [Misbehaviour.OverLimit] = TooLarge,
        [Misbehaviour.EndlessChunked] = TooLarge,
        [Misbehaviour.WrongTypes] = NotAVideo,
        [Misbehaviour.ServerError] = ExpectedLine.StartingWith(NoVideo + HouseAdErrors.MediumFailed + ": The ad's video could not be fetched: HTTP/1.1 500 Internal Server Error)"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = NotFetched,
    };

    public override bool Ended(HeadlessHost host) => Logged(host, NoVideo) || Logged(host, AvailableLine);

    /// <summary>The one rewarded fetch: the SDK keeps trying for it, and no renewal or reload adds another.</summary>
    public override int HeldBySilence(HeadlessHost host) => 1;

    /// <summary>Reloads too, which must not start a second fetch of the video beside the one under way.</summary>
    public override void EndPurpose(HeadlessHost host)
    {
        base.EndPurpose(host);
        Reload(host, 3);
    }

    private const string AvailableLine = KestrelSdk.KestrelAd.Prefix + "I got RewardedVideoAvailabilityChangedEvent, value = True";
}
