using System.Collections;
using System.Globalization;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Platform.Ads;

/// <summary>
/// The desktop's ad-mediation SDK: a house-ad network of our own. Each load asks the ad server which ads it has
/// for the app key (<c>POST /ads/config</c>, form <c>app_key</c>), takes one of them in turn and fetches its
/// medium; only then is the ad ready. Ads are drawn in the app's window on the SDK's own overlays, above every
/// panel, on real time, so they keep moving while the app has frozen game time. Events are queued and
/// delivered in the SDK's frame step.
/// </summary>
public sealed class HouseAdNetwork : IAdMediation, ISceneService
{
    public const string Version = "HouseAds 1.0 (desktop)";

    /// <summary>Where the rewarded video is kept while it waits to be shown, inside the data folder.</summary>
    public const string VideoCacheFile = "house-ads/rewarded.mp4";

    public const int MaxImagePixels = 2048 * 2048;

    /// <summary>Seconds of real time between tries to get a rewarded video while the server has none.</summary>
    public const double RewardedRetrySeconds = 10;

    /// <summary>The longest wait between tries: each failure in a row doubles the wait up to it.</summary>
    public const double RewardedRetryMaxSeconds = 300;

    /// <summary>Seconds of real time a video may take to open before it counts as one that does not play.</summary>
    public const double VideoCheckSeconds = 20;

    private readonly EngineServices _services;
    // Config answers the ad server has given any kind of ad: a change means it is back after a failure.
    private int _serverAnswers;
    private readonly List<Action> _pending = [];
    private Scene? _scene;
    private HouseAdViews? _views;
    private string? _appKey;
    private int _turn;

    private bool _bannerLoading;
    private TaskHandle? _bannerLoad;
    private int _bannerGeneration;
    private AdBannerPosition _bannerPosition;
    private HouseAd? _banner;

    private bool _interstitialLoading;
    private readonly NoServerBackoff _interstitialNoServer = new();
    private readonly NoServerBackoff _interstitialServerDown = new();
    private double _interstitialAskAt;
    private HouseAd? _interstitialReady;
    private PixelImage? _interstitialArt;
    private HouseAd? _interstitialShown;
    private double _closeAt;

    private bool _rewardedLoading;
    private readonly NoServerBackoff _rewardedNoServer = new();
    private HouseAd? _rewardedReady;
    private string _rewardedPath = "";
    private HouseAd? _rewardedShown;
    private bool _rewardedStarted;
    private bool _rewardEarned;

    public HouseAdNetwork(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
    }

    public string PlatformVersion => Version;

    /// <summary>A banner has loaded and is on show.</summary>
    public bool IsBannerShown => _views is { } v && v.Banner.ActiveSelf;

    public bool IsInterstitialShown => _interstitialShown is not null;

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoAdStarted;

    public event Action? RewardedVideoAdEnded;

    public event Action<AdReward>? RewardedVideoAdRewarded;

    public event Action<AdError>? RewardedVideoAdShowFailed;

    public event Action<AdReward>? RewardedVideoAdClicked;

    public event Action? InterstitialAdReady;

    public event Action<AdError>? InterstitialAdLoadFailed;

    public event Action? InterstitialAdShowSucceeded;

    public event Action<AdError>? InterstitialAdShowFailed;

    public event Action? InterstitialAdClicked;

    public event Action? InterstitialAdOpened;

    public event Action? InterstitialAdClosed;

    public event Action? BannerAdLoaded;

    public event Action<AdError>? BannerAdLoadFailed;

    public event Action? BannerAdClicked;

    /// <summary>Never raised: a house banner opens no screen in the app; a click leaves for the store.</summary>
    public event Action? BannerAdScreenPresented
    {
        add { }
        remove { }
    }

    /// <summary>Never raised: a house banner opens no screen in the app; a click leaves for the store.</summary>
    public event Action? BannerAdScreenDismissed
    {
        add { }
        remove { }
    }

    public event Action? BannerAdLeftApplication;

    public void Attach(Scene scene) => _scene = scene;

    public void ValidateIntegration()
    {
        var views = EnsureViews();
        var server = views is null || string.IsNullOrWhiteSpace(views.Driver.ConfigUrl) ? "no ad server is configured" : "ad server configured";
        _services.Log.Info($"{Version}: integration checked, {server}");
    }

    public void Init(string appKey)
    {
        if (EnsureViews() is null)
        {
            return;
        }
        _appKey = appKey ?? "";
        StartRewardedLoad();
    }

    public void OnApplicationPause(bool paused)
    {
        if (_rewardedShown is null || _views is null)
        {
            return;
        }
        if (paused)
        {
            _views.Player.Pause();
        }
        else
        {
            _views.Player.Play();
        }
    }

    public void LoadBanner(AdBannerSize size, AdBannerPosition position)
    {
        if (!Started(e => Post(() => BannerAdLoadFailed, e)))
        {
            return;
        }
        _bannerPosition = position;
        if (_bannerLoading)
        {
            return;
        }
        _bannerLoading = true;
        _bannerLoad = _views!.Driver.StartTask(LoadBannerRoutine(_bannerGeneration));
    }

    public void DestroyBanner()
    {
        // A load under way is stopped, which aborts its request: its banner was destroyed before it existed, and a
        // renewal against a server that never answers would otherwise leave one more connection open each time.
        _bannerGeneration++;
        _bannerLoad?.Stop();
        _bannerLoad = null;
        _bannerLoading = false;
        _banner = null;
        if (_views is not null)
        {
            _views.Banner.SetActive(false);
            _views.BannerImage.Image = null;
        }
    }

    public void LoadInterstitial()
    {
        if (!Started(e => Post(() => InterstitialAdLoadFailed, e)))
        {
            return;
        }
        if (_interstitialLoading)
        {
            return;
        }
        if (_interstitialReady is not null)
        {
            // Already loaded: the caller hears that it is ready, as it would after a load.
            Post(() => InterstitialAdReady);
            return;
        }
        _interstitialLoading = true;
        _views!.Driver.StartTask(LoadInterstitialRoutine());
    }

    public bool IsInterstitialReady() => _interstitialReady is not null && _interstitialShown is null && _rewardedShown is null;

    public void ShowInterstitial()
    {
        if (!CanShow(() => InterstitialAdShowFailed, IsInterstitialReady()))
        {
            return;
        }
        var views = _views!;
        var ad = _interstitialReady!;
        _interstitialShown = ad;
        _interstitialReady = null;
        views.InterstitialArt.Image = _interstitialArt;
        _interstitialArt = null;
        views.InterstitialAppName.Text = ad.AppName;
        _closeAt = _services.Clock.RealTime + Math.Max(0, views.Driver.InterstitialCloseDelay);
        StepInterstitial();
        // Up in this very frame, so that the frame of the page turn already shows it.
        views.Interstitial.SetActive(true);
        Post(() => InterstitialAdOpened);
        Post(() => InterstitialAdShowSucceeded);
    }

    public bool IsRewardedVideoAvailable() => _rewardedReady is not null && _rewardedShown is null && _interstitialShown is null;

    public void ShowRewardedVideo()
    {
        if (!CanShow(() => RewardedVideoAdShowFailed, IsRewardedVideoAvailable()))
        {
            return;
        }
        var views = _views!;
        var ad = _rewardedReady!;
        _rewardedShown = ad;
        _rewardedReady = null;
        _rewardedStarted = false;
        _rewardEarned = false;
        views.RewardedAppName.Text = ad.AppName;
        views.RewardedImage.Image = null;
        views.Player.Stop();
        views.Player.TargetImage = null;
        views.Player.Source = _rewardedPath;
        views.Rewarded.SetActive(true);
        StepRewarded();
        views.Player.Play();
        Post(() => RewardedVideoAvailabilityChanged, false);
        Post(() => RewardedVideoAdOpened);
    }

    /// <summary>Ends what is on show, as closed, and delivers every event still queued: the app is going away.</summary>
    public void Shutdown()
    {
        CloseInterstitial();
        CloseRewarded(reload: false);
        for (var round = 0; round < 8 && _pending.Count > 0; round++)
        {
            Flush();
        }
    }

    /// <summary>The SDK's frame step: events first, then the overlays' count-downs and keys.</summary>
    internal void Step()
    {
        Flush();
        if (_interstitialShown is not null)
        {
            StepInterstitial();
            if (EscapePressed(_views!.Interstitial) && _views.InterstitialClose.Owner.ActiveSelf)
            {
                CloseInterstitial();
            }
        }
        if (_rewardedShown is not null)
        {
            StepRewarded();
            if (EscapePressed(_views!.Rewarded))
            {
                CloseRewarded(reload: true);
            }
        }
    }

    private HouseAdViews? EnsureViews()
    {
        if (_views is not null)
        {
            return _views;
        }
        if (_scene is null)
        {
            _services.Log.Error($"{Version}: not attached to a scene; no ad can be loaded or shown.");
            return null;
        }
        var views = HouseAdViews.Build(_scene);
        views.Driver.Network = this;
        views.BannerButton.AddHandler(ClickBanner);
        views.InterstitialClose.AddHandler(CloseInterstitial);
        views.InterstitialInstall.AddHandler(ClickInterstitial);
        views.RewardedClose.AddHandler(() => CloseRewarded(reload: true));
        views.RewardedInstall.AddHandler(ClickRewarded);
        views.Player.PrepareCompleted += OnVideoPrepared;
        views.Player.LoopPointReached += OnVideoEnded;
        views.Player.ErrorReceived += OnVideoFailed;
        _views = views;
        return views;
    }

    /// <summary>Whether the SDK was started with a key; if not, the caller's failure event says so.</summary>
    private bool Started(Action<AdError> fail)
    {
        if (_appKey is not null && _views is not null)
        {
            return true;
        }
        if (EnsureViews() is not null)
        {
            fail(new AdError(HouseAdErrors.NotInitialised, "The ad SDK is not initialised."));
        }
        return false;
    }

    /// <summary>Whether a show may go ahead; if not, the show-failed event says why.</summary>
    private bool CanShow(Func<Action<AdError>?> failed, bool ready)
    {
        if (!Started(e => Post(failed, e)))
        {
            return false;
        }
        if (!ready)
        {
            Post(failed, HouseAdErrors.NotReadyError());
            return false;
        }
        return true;
    }

    private IEnumerator LoadBannerRoutine(int generation)
    {
        var load = new HouseAdLoad();
        // A failed banner is not asked for again by the app, so its failure for want of a server is told at once.
        yield return FetchPictureAd(load, answer => answer.Banner, noServer: null);
        if (generation != _bannerGeneration)
        {
            yield break;
        }
        _bannerLoading = false;
        if (load.Error is { } error)
        {
            Post(() => BannerAdLoadFailed, error);
            yield break;
        }
        var views = _views!;
        _banner = load.Ad;
        views.BannerImage.Image = load.Image;
        var anchor = _bannerPosition == AdBannerPosition.Top ? new System.Numerics.Vector2(0.5f, 0) : new System.Numerics.Vector2(0.5f, 1);
        views.Banner.Rect!.AnchorMin = anchor;
        views.Banner.Rect.AnchorMax = anchor;
        views.Banner.Rect.Pivot = anchor;
        views.Banner.SetActive(true);
        Post(() => BannerAdLoaded);
    }

    /// <summary>
    /// The controller asks again a second after every failed load, for as long as the app runs. While the ad
    /// server itself keeps failing, a load waits out a back-off of its own before it asks (and only then fails),
    /// doubling up to <see cref="NoServerBackoff.MaxSeconds"/>; an answer of the server to any kind of ad ends
    /// the wait at once.
    /// </summary>
    private IEnumerator LoadInterstitialRoutine()
    {
        if (_services.Clock.RealTime < _interstitialAskAt)
        {
            var due = _interstitialAskAt;
            var answers = _serverAnswers;
            yield return new WaitUntil(() => _services.Clock.RealTime >= due || _serverAnswers != answers);
        }
        var load = new HouseAdLoad();
        yield return FetchPictureAd(load, answer => answer.Interstitial, _interstitialNoServer);
        _interstitialLoading = false;
        if (load.Error is { } error)
        {
            if (error.Code is HouseAdErrors.ServerUnreachable or HouseAdErrors.InvalidAnswer)
            {
                var wait = _interstitialServerDown.Next();
                _interstitialAskAt = _services.Clock.RealTime + wait;
                if (wait > 0)
                {
                    _services.Log.Info($"{Version}: the ad server failed again; the next interstitial is asked of it in {wait.ToString(CultureInfo.InvariantCulture)} s");
                }
            }
            Post(() => InterstitialAdLoadFailed, error);
            yield break;
        }
        _interstitialReady = load.Ad;
        _interstitialArt = load.Image;
        Post(() => InterstitialAdReady);
    }

    private void StartRewardedLoad()
    {
        if (_rewardedLoading || _rewardedReady is not null || _views is null || _appKey is null)
        {
            return;
        }
        _rewardedLoading = true;
        _views.Driver.StartTask(LoadRewardedRoutine());
    }

    private IEnumerator LoadRewardedRoutine()
    {
        var retry = RewardedRetrySeconds;
        while (true)
        {
            var load = new HouseAdLoad();
            yield return FetchAd(load, answer => answer.Rewarded, _rewardedNoServer);
            if (!load.Failed)
            {
                yield return FetchVideo(load);
            }
            if (!load.Failed)
            {
                yield return CheckVideoPlays(load);
            }
            if (load.Error is not { } error)
            {
                _rewardedLoading = false;
                _rewardedReady = load.Ad;
                _rewardedPath = load.VideoPath;
                Post(() => RewardedVideoAvailabilityChanged, true);
                yield break;
            }
            // The description may be the ad server's own text: cut to the log's length.
            var description = DebugLog.Cut(error.Description, _services.Log.OutsideTextLength);
            _services.Log.Info($"{Version}: no rewarded video yet ({error.Code.ToString(CultureInfo.InvariantCulture)}: {description}); trying again in {retry.ToString(CultureInfo.InvariantCulture)} s");
            var due = _services.Clock.RealTime + retry;
            // A fault that lasts (no decoder, no server) is asked about ever more rarely.
            retry = Math.Min(RewardedRetryMaxSeconds, retry * 2);
            var driver = _views!.Driver;
            var noServer = error.Code == HouseAdErrors.NoServer;
            yield return new WaitUntil(() => _services.Clock.RealTime >= due || (noServer && !string.IsNullOrWhiteSpace(driver.ConfigUrl)));
        }
    }

    /// <summary>
    /// Asks the ad server for the ads of one kind and takes the next of them in turn. With no server configured
    /// the load fails, after the wait of <paramref name="noServer"/> (cut short if a server is configured
    /// meanwhile): an app that asks again at once on every failure then asks ever more rarely.
    /// </summary>
    private IEnumerator FetchAd(HouseAdLoad load, Func<HouseAdAnswer, HouseAdKindAnswer> kind, NoServerBackoff? noServer)
    {
        var driver = _views!.Driver;
        if (string.IsNullOrWhiteSpace(driver.ConfigUrl) && noServer?.Next() is > 0 and var wait)
        {
            var due = _services.Clock.RealTime + wait;
            yield return new WaitUntil(() => _services.Clock.RealTime >= due || !string.IsNullOrWhiteSpace(driver.ConfigUrl));
        }
        var url = driver.ConfigUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            load.Fail(HouseAdErrors.NoServer, "No ad server is configured.");
            yield break;
        }
        noServer?.Reset();
        // The answer is decoded and parsed off the main thread: a large one (within its limit) would cost frames.
        var reading = WebRequest.PostForm(url, ("app_key", _appKey ?? ""))
            .Limit(_services.Limits.PromotionDocument)
            .Then(ReadAnswer);
        yield return reading;
        var request = reading.Request;
        if (request.Failed)
        {
            load.Fail(HouseAdErrors.ServerUnreachable, "The ad server did not answer: " + request.Error);
            yield break;
        }
        var (answer, problem) = reading.Result;
        if (answer is null)
        {
            load.Fail(HouseAdErrors.InvalidAnswer, "The ad server's answer is not valid: " + problem);
            yield break;
        }
        _serverAnswers++;
        _interstitialServerDown.Reset();
        _interstitialAskAt = 0;
        var ads = kind(answer!);
        if (ads.Error is { } error)
        {
            load.Fail(error);
            yield break;
        }
        if (ads.Ads.Count == 0)
        {
            load.Fail(HouseAdErrors.NoFillError());
            yield break;
        }
        // The turn stays small, so that a long run never wraps it past the largest int.
        var index = _turn % ads.Ads.Count;
        _turn = index + 1;
        load.Ad = ads.Ads[index];
    }

    /// <summary>On the request's worker: the answer, or why it is none; nothing for a failed request.</summary>
    private static (HouseAdAnswer? Answer, string Problem) ReadAnswer(WebRequest request) =>
        request.Failed ? (null, "")
        : HouseAdAnswer.TryParse(request.Text, out var answer, out var problem) ? (answer, "") : (null, problem);

    private IEnumerator FetchPictureAd(HouseAdLoad load, Func<HouseAdAnswer, HouseAdKindAnswer> kind, NoServerBackoff? noServer)
    {
        yield return FetchAd(load, kind, noServer);
        if (!load.Failed)
        {
            yield return FetchImage(load);
        }
    }

    private IEnumerator FetchImage(HouseAdLoad load)
    {
        // Only http and https are asked for: an address from the server never names a local file.
        var request = WebRequest.Get(load.Ad!.MediumUrl).Limit(_services.Limits.Image);
        yield return request.Send();
        if (request.Failed)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's picture could not be fetched: " + request.Error);
            yield break;
        }
        var bytes = request.Bytes;
        // Decoding a large picture takes longer than a frame has; it is done off the main thread.
        var decode = Task.Run(() => ImageCodec.TryDecode(bytes, out var image, out var error, MaxImagePixels) ? (image, "") : (null, error));
        yield return new WaitUntil(() => decode.IsCompleted);
#pragma warning disable RS0030 // The decode has completed (the wait above): taking its result does not block.
        var (decoded, problem) = decode.Result;
#pragma warning restore RS0030
        if (decoded is null)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's picture is not a usable image: " + problem);
            yield break;
        }
        load.Image = decoded;
    }

    private IEnumerator FetchVideo(HouseAdLoad load)
    {
        var request = WebRequest.Get(load.Ad!.MediumUrl).Limit(_services.Limits.Video);
        yield return request.Send();
        if (request.Failed)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's video could not be fetched: " + request.Error);
            yield break;
        }
        var bytes = request.Bytes;
        if (!LooksLikeMp4(bytes))
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's video is not an MP4 file.");
            yield break;
        }
        string path;
        try
        {
            path = _services.Files.ResolveInside(VideoCacheFile);
        }
        catch (ArgumentException e)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's video cannot be kept: " + e.Message);
            yield break;
        }
        var write = Task.Run(async () =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await AtomicFile.WriteAsync(path, bytes).ConfigureAwait(false);
        });
        yield return new WaitUntil(() => write.IsCompleted);
        if (write.Exception is { } failure)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's video cannot be kept: " + failure.GetBaseException().Message);
            yield break;
        }
        load.VideoPath = path;
    }

    /// <summary>
    /// Opens the kept video with the decoder, as the rewarded player will: a video offered as available must
    /// play, and one that cannot (no decoder on this machine, a file it cannot read) is no video to offer.
    /// </summary>
    private IEnumerator CheckVideoPlays(HouseAdLoad load)
    {
        var check = _views!.Check;
        string? problem = null;
        var done = false;
        void Prepared(VideoPlayer player) => done = true;
        void Failed(VideoPlayer player, string why)
        {
            problem = why;
            done = true;
        }
        check.PrepareCompleted += Prepared;
        check.ErrorReceived += Failed;
        try
        {
            check.Stop();
            check.Source = load.VideoPath;
            check.Prepare();
            var due = _services.Clock.RealTime + VideoCheckSeconds;
            yield return new WaitUntil(() => done || _services.Clock.RealTime >= due);
        }
        finally
        {
            check.PrepareCompleted -= Prepared;
            check.ErrorReceived -= Failed;
            check.Stop();
            // The same path is kept again by the next load: a new source makes the next check open the new file.
            check.Source = "";
        }
        if (!done)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's video did not open in " + VideoCheckSeconds.ToString(CultureInfo.InvariantCulture) + " s.");
        }
        else if (problem is not null)
        {
            load.Fail(HouseAdErrors.MediumFailed, "The ad's video cannot be played here: " + problem);
        }
    }

    /// <summary>An MP4 (ISO base media) file opens with a box whose type, at byte 4, is "ftyp".</summary>
    private static bool LooksLikeMp4(byte[] bytes) =>
        bytes.Length >= 12 && bytes[4] == (byte)'f' && bytes[5] == (byte)'t' && bytes[6] == (byte)'y' && bytes[7] == (byte)'p';

    private void StepInterstitial()
    {
        var views = _views!;
        var remaining = _closeAt - _services.Clock.RealTime;
        var closable = remaining <= 0;
        views.InterstitialCountdown.Text = closable ? "" : "Close in " + Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture);
        views.InterstitialClose.Owner.SetActive(closable);
    }

    private void StepRewarded()
    {
        var views = _views!;
        var player = views.Player;
        if (_rewardEarned)
        {
            views.RewardedCountdown.Text = "Reward earned";
        }
        else if (player.IsPrepared && player.Length > 0)
        {
            var left = Math.Max(0, player.Length - player.Time);
            views.RewardedCountdown.Text = "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
        }
        else
        {
            views.RewardedCountdown.Text = "Watch to the end for your reward";
        }
    }

    private static bool EscapePressed(SceneObject layer) => layer.GetComponent<ModalLayer>()?.KeyPressed(Key.Escape) == true;

    private void CloseInterstitial()
    {
        if (_interstitialShown is null)
        {
            return;
        }
        _interstitialShown = null;
        _views!.Interstitial.SetActive(false);
        _views.InterstitialArt.Image = null;
        Post(() => InterstitialAdClosed);
    }

    private void CloseRewarded(bool reload)
    {
        if (_rewardedShown is null)
        {
            return;
        }
        _rewardedShown = null;
        var views = _views!;
        views.Player.Stop();
        views.Rewarded.SetActive(false);
        views.RewardedImage.Image = null;
        Post(() => RewardedVideoAdClosed);
        if (reload)
        {
            StartRewardedLoad();
        }
    }

    private void OnVideoPrepared(VideoPlayer player)
    {
        if (_rewardedShown is null || _rewardedStarted)
        {
            return;
        }
        _rewardedStarted = true;
        _views!.RewardedImage.Image = player.TargetImage;
        Post(() => RewardedVideoAdStarted);
    }

    private void OnVideoEnded(VideoPlayer player)
    {
        if (_rewardedShown is not { } ad || _rewardEarned)
        {
            return;
        }
        _rewardEarned = true;
        Post(() => RewardedVideoAdEnded);
        Post(() => RewardedVideoAdRewarded, ad.Reward);
    }

    private void OnVideoFailed(VideoPlayer player, string problem)
    {
        if (_rewardedShown is null)
        {
            return;
        }
        _rewardedShown = null;
        _views!.Rewarded.SetActive(false);
        _views.RewardedImage.Image = null;
        Post(() => RewardedVideoAdShowFailed, new AdError(HouseAdErrors.ShowFailed, "The video could not be played: " + problem));
        StartRewardedLoad();
    }

    private void ClickBanner()
    {
        if (_banner is null)
        {
            return;
        }
        Post(() => BannerAdClicked);
        if (OpenStore(_banner.StoreUrl))
        {
            Post(() => BannerAdLeftApplication);
        }
    }

    private void ClickInterstitial()
    {
        if (_interstitialShown is { } ad)
        {
            Post(() => InterstitialAdClicked);
            OpenStore(ad.StoreUrl);
        }
    }

    private void ClickRewarded()
    {
        if (_rewardedShown is { } ad)
        {
            Post(() => RewardedVideoAdClicked, ad.Reward);
            OpenStore(ad.StoreUrl);
        }
    }

    /// <summary>Opens an ad's store page; only an http or https address is opened, anything else is no target.</summary>
    private bool OpenStore(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }
        _services.Urls.Open(address.AbsoluteUri);
        return true;
    }

    private void Post(Func<Action?> handlers) => _pending.Add(() => Deliver(handlers(), h => ((Action)h)()));

    private void Post<T>(Func<Action<T>?> handlers, T value) => _pending.Add(() => Deliver(handlers(), h => ((Action<T>)h)(value)));

    /// <summary>Delivers the events queued before this step; those their handlers cause wait for the next step.</summary>
    private void Flush()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var deliver in batch)
        {
            deliver();
        }
    }

    /// <summary>Calls each handler on its own; one that throws is reported as its component's failure and the rest still hear the event.</summary>
    private void Deliver(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers is null || _scene is null || _views is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                _scene.ReportHandlerFailure(handler, e);
            }
        }
    }
}
