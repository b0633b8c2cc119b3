/*
 * Runs the house-ad network in a headless host with an empty scene, against a small fake server
 * that names whatever picture and video address a test chooses. Host points the SDK's
 * configuration address at the fake server, and the test subscribes to the events before Init,
 * then runs frames until one arrives. Besides bad media it checks that overlapping loads are
 * merged and that one throwing handler does not silence the next. The tests share nothing but a
 * small picture, since each builds its own server and host.
 */
using System.Text;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Tests.Platform;

namespace SkinBrowser.Tests.Ads;

/// <summary>
/// The house-ad SDK against an ad server whose media are bad: each ad fails its load with the SDK's code and a
/// reason, never reads a local file and never takes the frame loop down.
/// </summary>
public sealed class HouseAdMediaTests
{
    /// <summary>
    /// A valid banner-sized picture, served as it is for the good case and with an altered header
    /// for the oversized one.
    /// </summary>
    private static readonly byte[] Png = ImageCodec.EncodePng(new PixelImage(320, 50));

    /// <summary>
    /// An address and a part of the description its failure must carry. The heavy picture is one
    /// byte over the limit; the wide one claims 5000 by 5000, which is 25,000,000 pixels against
    /// 4,194,304, though its data is small, so it must be refused by its header. The others name
    /// something that is not to be fetched at all.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { "/media/missing.png", "could not be fetched: HTTP/1.1 404" },
        { "/media/text.png", "not a usable image" },
        { "/media/heavy.png", $"larger than {new ResponseLimits().Image} bytes" },
        { "/media/wide.png", "over the limit of 4194304 pixels" },
        { "file:///etc/passwd", "could not be fetched: Unsupported URL scheme: file" },
        { "/etc/passwd", "could not be fetched" },
        { "ftp://127.0.0.1/x.png", "could not be fetched: Unsupported URL scheme: ftp" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void ABadPictureFailsTheInterstitialLoadAndNothingIsShown(string imageUrl, string reason)
    {
        // The video is the acceptable one, so the picture is the sole cause of a failure.
        using var server = AdServerWith(imageUrl, "/media/video.mp4");
        using var host = Host(server);
        var failures = new List<AdError>();
        var network = (HouseAdNetwork)host.Services.Ads;
        // Subscribed before Init so that no early event is missed.
        network.InterstitialAdLoadFailed += failures.Add;
        network.Init("key");

        network.LoadInterstitial();
        Assert.True(host.RunUntil(() => failures.Count > 0), "The load neither failed nor finished.");

        // One load must give one failure, not one for each attempt or medium.
        var failure = Assert.Single(failures);
        Assert.Equal(HouseAdErrors.MediumFailed, failure.Code);
        Assert.Contains(reason, failure.Description, StringComparison.Ordinal);
        Assert.False(network.IsInterstitialReady());
        // Showing after a failed load must do nothing visible and must not throw inside a frame.
        network.ShowInterstitial();
        host.Frames(2);
        Assert.False(host.Find("HouseAdInterstitial").ActiveInHierarchy);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("failed in", StringComparison.Ordinal));
    }

    [Fact]
    public void AVideoThatIsNotAnMp4IsNeverAvailableAndAShowOfNothingFails()
    {
        using var server = AdServerWith("/media/banner.png", "/media/text.png");
        using var host = Host(server);
        var network = (HouseAdNetwork)host.Services.Ads;
        var showFailures = new List<AdError>();
        network.RewardedVideoAdShowFailed += showFailures.Add;

        network.Init("key");
        // Init itself asks for the rewarded video, so there is no load call here; the refusal is
        // recognised by its log line.
        Assert.True(host.RunUntil(() => host.Log.Contains("The ad's video is not an MP4 file.")), "The video was not refused.");
        Assert.False(network.IsRewardedVideoAvailable());
        network.ShowRewardedVideo();
        host.Frames(2);

        Assert.Equal(HouseAdErrors.NotReady, Assert.Single(showFailures).Code);
        Assert.False(host.Find("HouseAdRewarded").ActiveInHierarchy);
        // A refused download must not stay behind in the cache, where it could be taken for a
        // playable video.
        Assert.False(host.Services.Files.Exists(HouseAdNetwork.VideoCacheFile));
    }

    [Fact]
    public void LoadsAskedForWhileOneIsUnderWayJoinItAndThereIsOneBanner()
    {
        using var server = AdServerWith("/media/banner.png", "/media/video.mp4");
        using var host = Host(server);
        var network = (HouseAdNetwork)host.Services.Ads;
        var loaded = 0;
        var ready = 0;
        network.BannerAdLoaded += () => loaded++;
        network.InterstitialAdReady += () => ready++;
        network.Init("key");

        // The pairs are called with no frame in between, so the second call finds the first under
        // way. Without joining, the server would be asked five times: two for the banner, two for
        // the interstitial and one for the video. Joined, it is three.
        network.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Top);
        network.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Top);
        network.LoadInterstitial();
        network.LoadInterstitial();
        Assert.True(host.RunUntil(() => loaded > 0 && ready > 0));
        // Gives a second, unwanted event time to arrive before the counts are checked.
        host.Frames(5);

        Assert.Equal(1, loaded);
        Assert.Equal(1, ready);
        // One answer each for the banner, the interstitial and the rewarded video that the start asked for.
        Assert.Equal(3, server.Requests(r => r.Path == "/ads/config"));
        Assert.Single(host.Scene.Roots, r => r.Name == "HouseAds");
        Assert.True(host.Find("HouseAdBanner").ActiveInHierarchy);
        network.DestroyBanner();
        Assert.False(host.Find("HouseAdBanner").ActiveInHierarchy);
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheOthersStillHearTheEvent()
    {
        using var server = AdServerWith("/media/banner.png", "/media/video.mp4");
        using var host = Host(server);
        var network = (HouseAdNetwork)host.Services.Ads;
        var heard = 0;
        // Registered first on purpose: a plain invocation of the event would stop at this
        // exception and never reach the second handler.
        network.InterstitialAdReady += () => throw new InvalidOperationException("handler broke");
        network.InterstitialAdReady += () => heard++;
        network.Init("key");

        network.LoadInterstitial();
        Assert.True(host.RunUntil(() => heard > 0), "The second handler never heard the event.");

        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("failed in event handler", StringComparison.Ordinal)
            && l.Message.Contains("handler broke", StringComparison.Ordinal));
        // The failing handler must not cost the ad its ready state.
        Assert.True(network.IsInterstitialReady());
    }

    /// <summary>
    /// Builds a host whose scene setup does nothing; the configuration address has to be in the
    /// settings before the host is made.
    /// </summary>
    private static HeadlessHost Host(FakeAdServer server)
    {
        var settings = Scenes.AppTestHost.NewSettings();
        settings.Set<HouseAds>(nameof(HouseAds.ConfigUrl), server.Responder.Url("/ads/config"));
        return DesktopHost.New(_ => { }, new HeadlessHostOptions { Settings = settings });
    }

    private static FakeAdServer AdServerWith(string imageUrl, string videoUrl) => new(imageUrl, videoUrl);

    /// <summary>An ad server on loopback whose answer lists one ad of each kind, with the media it is told to name.</summary>
    private sealed class FakeAdServer : IDisposable
    {
        /// <summary>
        /// Written from the responder's callback and counted by the test, which may be on different
        /// threads, so both take the lock on this list.
        /// </summary>
        private readonly List<ReceivedRequest> _requests = [];

        public FakeAdServer(string imageUrl, string videoUrl)
        {
            // A request is recorded before its answer is built, so a finished load is sure to have
            // been counted. Paths not listed get a 404, which the missing picture relies on.
            Responder = new LoopbackResponder(request =>
            {
                lock (_requests)
                {
                    _requests.Add(request);
                }
                return request.Path switch
                {
                    "/ads/config" => Json(Answer(Address(imageUrl), Address(videoUrl))),
                    "/media/banner.png" => LoopbackResponder.Response(200, "OK", Png),
                    "/media/text.png" => LoopbackResponder.Response(200, "OK", "this is not a picture"),
                    "/media/heavy.png" => LoopbackResponder.Response(200, "OK", new byte[new ResponseLimits().Image + 1]),
                    "/media/wide.png" => LoopbackResponder.Response(200, "OK", PngHeader.WithSize(Png, 5000, 5000)),
                    "/media/video.mp4" => LoopbackResponder.Response(200, "OK", FakeMp4()),
                    _ => LoopbackResponder.Response(404, "Not Found", "no such file"),
                };
            });
        }

        public LoopbackResponder Responder { get; }

        public int Requests(Func<ReceivedRequest, bool> which)
        {
            lock (_requests)
            {
                return _requests.Count(which);
            }
        }

        public void Dispose() => Responder.Dispose();

        /// <summary>
        /// Turns the fake server's own media paths into full addresses. Anything else, such as a
        /// file address or a bare /etc/passwd, is passed on untouched, so the SDK has to refuse it
        /// itself.
        /// </summary>
        private string Address(string url) => url.StartsWith("/media/", StringComparison.Ordinal) ? Responder.Url(url) : url;

        /// <summary>
        /// The banner and the interstitial name the same picture, so a bad one spoils both.
        /// </summary>
        private static string Answer(string image, string video) =>
            "{\"banner\":{\"ads\":[" + Ad("b", "image_url", image) + "],\"error\":null},"
            + "\"interstitial\":{\"ads\":[" + Ad("i", "image_url", image) + "],\"error\":null},"
            + "\"rewarded\":{\"ads\":[" + Ad("r", "video_url", video) + "],\"error\":null}}";

        /// <summary>
        /// Doubled braces are literal ones in an interpolated string. The member name varies
        /// because pictures and videos are listed under different keys.
        /// </summary>
        private static string Ad(string id, string member, string url) =>
            $"{{\"id\":\"{id}\",\"appname\":\"Test App\",\"store_url\":\"https://example.org/app\",\"{member}\":\"{url}\",\"reward_name\":\"Skin unlock\",\"reward_amount\":1}}";

        private static byte[] Json(string body) => LoopbackResponder.Response(200, "OK", Encoding.UTF8.GetBytes(body));

        // Only the file's first box is looked at before the video is kept; playing it is the player's test.
        private static byte[] FakeMp4() => [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', (byte)'i', (byte)'s', (byte)'o', (byte)'m', 0, 0, 2, 0];
    }
}
