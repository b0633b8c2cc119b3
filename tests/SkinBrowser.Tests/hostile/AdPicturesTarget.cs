/*
 * Pairs each way the ad picture route can misbehave with the debug line the app must then write,
 * or with null where the answer never completes and no line is named. The other routes answer
 * well, so the ad config has already named the pictures when this route fails. The expected lines
 * are all the banner's; the interstitial's picture counts only in the number of fetches held open
 * by silence. Starting, renewing and checking that the app still works come from AdTarget.
 */
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Headless;

namespace SkinBrowser.Tests.Hostile;

/// <summary>The pictures of the banner and the interstitial, fetched once the ad server has named them.</summary>
public sealed class AdPicturesTarget : AdTarget
{
    private static readonly ExpectedLine NotFetched = ExpectedLine.StartingWith(BannerFailed + HouseAdErrors.MediumFailed + ", description : The ad's picture could not be fetched: ");
    private static readonly ExpectedLine NotAPicture = ExpectedLine.StartingWith(BannerFailed + HouseAdErrors.MediumFailed + ", description : The ad's picture is not a usable image: ");
    /// <summary>
    /// Exact, because the whole message is known once the limit is; the two lines above end in a
    /// cause that varies.
    /// </summary>
    private static readonly ExpectedLine TooLarge = ExpectedLine.Exactly(BannerFailed + HouseAdErrors.MediumFailed
        + $", description : The ad's picture could not be fetched: Response body is larger than {ImageLimit} bytes.");

    public override string Name => "ad pictures";

    public override HostileRoute Route => HostileRoute.AdPicture;

    public override IReadOnlyDictionary<Misbehaviour, ExpectedLine?> Cases { get; } = new Dictionary<Misbehaviour, ExpectedLine?>
    {
        [Misbehaviour.Garbage] = NotAPicture,
        [Misbehaviour.NulBytes] = TooLarge,
        [Misbehaviour.Truncated] = NotFetched,
        [Misbehaviour.OverLimit] = TooLarge,
        [Misbehaviour.EndlessChunked] = TooLarge,
        [Misbehaviour.HugePicture] = NotAPicture,
        [Misbehaviour.WrongTypes] = NotAPicture,
        [Misbehaviour.ServerError] = ExpectedLine.Exactly(BannerFailed + HouseAdErrors.MediumFailed + ", description : The ad's picture could not be fetched: HTTP/1.1 500 Internal Server Error"),
        [Misbehaviour.Silence] = null,
        [Misbehaviour.Drip] = null,
        [Misbehaviour.RedirectToLocalFile] = NotFetched,
    };

    public override bool Ended(HeadlessHost host) => Logged(host, BannerFailed) || Logged(host, "RefreshBanner");

    /// <summary>The banner's picture, asked for anew by the renewal, and the interstitial's.</summary>
    public override int HeldBySilence(HeadlessHost host) => 2;
}
