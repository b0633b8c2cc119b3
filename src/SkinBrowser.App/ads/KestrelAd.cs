using System.Globalization;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Ads;
using SkinBrowser.Unlock;

namespace KestrelSdk;

/// <summary>
/// The app's one ad controller, the only code that talks to the ad-mediation SDK. It starts the SDK, keeps a
/// banner up and renews it 30 seconds after each load, keeps an interstitial loaded and shows it on page turns
/// and after exports, each under its own pacing clock of game time, and grants the unlock that a rewarded video
/// pays for. While an interstitial is open it stops game time, so that time spent on the ad counts towards
/// neither interval.
/// <para>
/// It holds exactly one subscription per SDK event: taken when it becomes active and given back when it becomes
/// inactive or is destroyed, so a re-activation never doubles a handler and a controller that is gone never
/// answers an event.
/// </para>
/// <para>
/// Error descriptions and reward names may be the ad server's own text, so the lines that carry them are cut to
/// the log's length of outside text.
/// </para>
/// </summary>
public sealed class KestrelAd : Component
{
    /// <summary>Begins every debug line of an SDK event.</summary>
    public const string Prefix = "KestrelAd: ";

    /// <summary>How long a loaded banner stays before it is renewed, in seconds of game time.</summary>
    public const float BannerRefreshSeconds = 30;

    /// <summary>How long after a failed interstitial load the next one is asked for, in seconds of game time.</summary>
    public const float InterstitialRetrySeconds = 1;

    public static KestrelAd? Instance;

    /// <summary>Game time of the last interstitial shown under the page-turn pacing; set to -1000 at each start.</summary>
    public static float lastInterstitial = -1000;

    /// <summary>Game time of the last interstitial shown under the export pacing; 0 at process start, never reset.</summary>
    public static float lastInterstitialReload2;

    /// <summary>The after-ad action, run at every interstitial close until it is replaced.</summary>
    public Action? MethodAction;

    /// <summary>Shown while a banner is loaded, hidden otherwise.</summary>
    public SceneObject? bannerImage;

    /// <summary>The unlock offer that a rewarded video pays into, and the toasts: the current scene's, handed over at each load.</summary>
    public UnlockOffer? Unlocks;
    public ToastManager? Toasts;

    /// <summary>Minimum game time between two page-turn interstitials, in seconds.</summary>
    [Setting(Min = 0)]
    public int ReloadTime = 40;

    /// <summary>Minimum game time between two export interstitials, in seconds.</summary>
    [Setting(Min = 0)]
    public int Reload2Time = 10;

    private string VideoFor = "";

    // The target of the video the SDK was last told to show: its close grants this one, not whatever a later
    // request with no video available has put into VideoFor. Null until a video has been shown.
    private string? _shownFor;

    private IAdMediation? _subscribed;
    private bool _adsOn;

    private IAdMediation Sdk => Services.Ads;

    protected override void OnCreate()
    {
        if (!SingleInstance.TryRegister(ref Instance, this))
        {
            Destroy(Owner);
        }
    }

    protected override void OnActivate() => Subscribe();

    protected override void OnDeactivate() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnStart()
    {
        var root = KestrelSdkManager.Instance;
        if (!SingleInstance.IsLive(root) || root!.Settings is null)
        {
            Log.Error(Prefix + "There is no SDK root with settings to take the app key from; ads are off.");
            return;
        }
        var appKey = root.Settings.AndroidAppKey;
        Sdk.ValidateIntegration();
        Log.Info(Prefix + "Platform version " + Sdk.PlatformVersion);
        Log.Info(Prefix + "Initialising the ad SDK");
        Sdk.Init(appKey);
        _adsOn = true;
        bannerImage?.SetActive(false);
        lastInterstitial = -1000;
        ShowBannerAd();
        LoadInterstitialAd();
    }

    protected override void OnPause(bool paused)
    {
        Log.Info(Prefix + "OnApplicationPause = " + Bool(paused));
        if (_adsOn)
        {
            Sdk.OnApplicationPause(paused);
        }
    }

    public void ShowBannerAd()
    {
        Log.Info("Banner ad load");
        if (_adsOn)
        {
            Sdk.LoadBanner(AdBannerSize.Standard, AdBannerPosition.Top);
        }
    }

    public void HideBannerAd()
    {
        Log.Info("Hide Banner Ad");
        if (_adsOn)
        {
            Sdk.DestroyBanner();
        }
        bannerImage?.SetActive(false);
        ShowBannerAd();
    }

    public void LoadInterstitialAd()
    {
        Log.Info("Load Interstitial AD");
        if (_adsOn)
        {
            Sdk.LoadInterstitial();
        }
    }

    /// <summary>The page-turn interstitial, under <see cref="ReloadTime"/>.</summary>
    public void ShowIntrestitialDirect() => ShowPaced(ref lastInterstitial, ReloadTime);

    /// <summary>The interstitial after an export or a gallery save, under <see cref="Reload2Time"/>.</summary>
    public void ShowIntrestitialDirectReload2() => ShowPaced(ref lastInterstitialReload2, Reload2Time);

    /// <summary>An interstitial if one is ready, without pacing.</summary>
    public void ShowInterstitial()
    {
        if (InterstitialReady())
        {
            Sdk.ShowInterstitial();
        }
        else
        {
            LoadInterstitialAd();
        }
    }

    /// <summary>Makes <paramref name="act"/> the after-ad action, then shows an interstitial if one is ready, without pacing.</summary>
    public void ShowInterstitial(Action? act)
    {
        MethodAction = act;
        Log.Info("Show Intrestitial Ad");
        ShowInterstitial();
    }

    /// <summary>
    /// A page-turn-paced interstitial with <paramref name="f"/> as its after-ad action; when none is shown,
    /// <paramref name="f"/> runs at once. True when a show was started.
    /// </summary>
    public bool ShowInterstitialIfReady(Action? f)
    {
        if (!InterstitialReady())
        {
            f?.Invoke();
            LoadInterstitialAd();
            return false;
        }
        var now = Clock.Time;
        if (!Elapsed(now, lastInterstitial, ReloadTime))
        {
            f?.Invoke();
            return false;
        }
        ShowInterstitial(f);
        lastInterstitial = now;
        return true;
    }

    /// <summary>As <see cref="ShowInterstitialIfReady"/>, without a result.</summary>
    public void ShowInterstitialWithFunction(Action? f)
    {
        // An interstitial that is ready while the interval has not passed shows nothing; the action then runs
        // now, as ShowInterstitialIfReady does, so that the caller's continuation is never lost.
        ShowInterstitialIfReady(f);
    }

    /// <summary>An interstitial if one is ready, without pacing, and with no after-ad action.</summary>
    public void ShowTriggeredAd()
    {
        if (InterstitialReady())
        {
            ShowInterstitial(null);
        }
        else
        {
            LoadInterstitialAd();
        }
    }

    /// <summary>What the user is told when a rewarded video they asked for could not be shown.</summary>
    public const string VideoFailedMessage = "Video could not be played!";

    /// <summary>Starts a rewarded video for <paramref name="target"/>, the decimal text of the skin it unlocks.</summary>
    public void ShowRewardVideo(string target)
    {
        Log.Info("Show Reward video Ad");
        VideoFor = target ?? "";
        if (_adsOn && Sdk.IsRewardedVideoAvailable())
        {
            _shownFor = VideoFor;
            Sdk.ShowRewardedVideo();
            return;
        }
        Toast(UnlockOffer.NoAdMessage);
    }

    private void Toast(string text)
    {
        if (Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowTost(text);
        }
    }

    /// <summary>Unlocks, for good, the skin whose video was shown, and reloads the page without its lock.</summary>
    internal void GiveRewardToUser()
    {
        if (_shownFor is not { } target)
        {
            // A close with no video shown in this process has no skin to pay: nothing is written.
            Log.Info(Prefix + "A rewarded video closed that this controller did not show; nothing is unlocked.");
            return;
        }
        Log.Error("watch video comepleted:" + target);
        if (Unlocks is not { IsDestroyed: false } offer)
        {
            Log.Error(Prefix + "There is no unlock offer in the scene to pay the video into.");
            return;
        }
        offer.Unlock(target);
    }

    private bool InterstitialReady() => _adsOn && Sdk.IsInterstitialReady();

    /// <summary>Shows a ready interstitial once the interval has passed on its clock, and moves that clock alone.</summary>
    private void ShowPaced(ref float last, int interval)
    {
        if (!InterstitialReady())
        {
            LoadInterstitialAd();
            return;
        }
        var now = Clock.Time;
        if (Elapsed(now, last, interval))
        {
            Sdk.ShowInterstitial();
            last = now;
        }
    }

    /// <summary>Strictly more than the interval has passed; equal does not count.</summary>
    private static bool Elapsed(float now, float since, int interval) => now - since > (float)interval;

    private static string Bool(bool value) => value ? "True" : "False";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Subscribe()
    {
        if (Instance != this || _subscribed is not null)
        {
            return;
        }
        var sdk = Sdk;
        sdk.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        sdk.InterstitialAdReady += InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClicked += InterstitialAdClickedEvent;
        sdk.InterstitialAdOpened += InterstitialAdOpenedEvent;
        sdk.InterstitialAdClosed += InterstitialAdClosedEvent;
        sdk.BannerAdLoaded += BannerAdLoadedEvent;
        sdk.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        sdk.BannerAdClicked += BannerAdClickedEvent;
        sdk.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        sdk.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        sdk.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
        _subscribed = sdk;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } sdk)
        {
            return;
        }
        _subscribed = null;
        sdk.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        sdk.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        sdk.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        sdk.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        sdk.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        sdk.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        sdk.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        sdk.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
        sdk.InterstitialAdReady -= InterstitialAdReadyEvent;
        sdk.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
        sdk.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
        sdk.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
        sdk.InterstitialAdClicked -= InterstitialAdClickedEvent;
        sdk.InterstitialAdOpened -= InterstitialAdOpenedEvent;
        sdk.InterstitialAdClosed -= InterstitialAdClosedEvent;
        sdk.BannerAdLoaded -= BannerAdLoadedEvent;
        sdk.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
        sdk.BannerAdClicked -= BannerAdClickedEvent;
        sdk.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
        sdk.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
        sdk.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
    }

    private void RewardedVideoAdOpenedEvent() => Log.Info(Prefix + "I got RewardedVideoAdOpenedEvent");

    private void RewardedVideoAdClosedEvent()
    {
        Clock.TimeScale = 1;
        GiveRewardToUser();
        Log.Info(Prefix + "I got RewardedVideoAdClosedEvent");
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Log.Info(Prefix + "I got RewardedVideoAvailabilityChangedEvent, value = " + Bool(available));

    private void RewardedVideoAdStartedEvent() => Log.Info(Prefix + "I got RewardedVideoAdStartedEvent");

    private void RewardedVideoAdEndedEvent() => Log.Info(Prefix + "I got RewardedVideoAdEndedEvent");

    private void RewardedVideoAdRewardedEvent(AdReward reward) =>
        Log.WriteOutside(LogLevel.Info, Prefix + "I got RewardedVideoAdRewardedEvent, amount = " + Number(reward.Amount) + " name = ", reward.Name);

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Clock.TimeScale = 1;
        Log.WriteOutside(LogLevel.Info, Prefix + "I got RewardedVideoAdShowFailedEvent, code :  " + Number(error.Code) + ", description : ", error.Description);
        // The user pressed WATCH VIDEO and the video did not come: they hear it, and may try again.
        Toast(VideoFailedMessage);
    }

    private void RewardedVideoAdClickedEvent(AdReward placement) =>
        Log.WriteOutside(LogLevel.Info, Prefix + "I got RewardedVideoAdClickedEvent, name = ", placement.Name);

    private void InterstitialAdReadyEvent() => Log.Info(Prefix + "I got InterstitialAdReadyEvent");

    private void InterstitialAdLoadFailedEvent(AdError error)
    {
        Clock.TimeScale = 1;
        Log.WriteOutside(LogLevel.Info, Prefix + "I got InterstitialAdLoadFailedEvent, code: " + Number(error.Code) + ", description : ", error.Description);
        Invoke(LoadInterstitialAd, InterstitialRetrySeconds);
    }

    private void InterstitialAdShowSucceededEvent() => Log.Info(Prefix + "I got InterstitialAdShowSucceededEvent");

    private void InterstitialAdShowFailedEvent(AdError error)
    {
        Clock.TimeScale = 1;
        Log.WriteOutside(LogLevel.Info, Prefix + "I got InterstitialAdShowFailedEvent, code :  " + Number(error.Code) + ", description : ", error.Description);
    }

    private void InterstitialAdClickedEvent() => Log.Info(Prefix + "I got InterstitialAdClickedEvent");

    private void InterstitialAdOpenedEvent()
    {
        Clock.TimeScale = 0;
        Log.Info(Prefix + "I got InterstitialAdOpenedEvent");
    }

    private void InterstitialAdClosedEvent()
    {
        Clock.TimeScale = 1;
        Log.Info(Prefix + "I got InterstitialAdClosedEvent");
        try
        {
            MethodAction?.Invoke();
        }
        finally
        {
            // An after-ad action that fails is reported as this handler's failure; the next interstitial is
            // still asked for, or none would ever be loaded again.
            Log.Info("heheheheheh");
            LoadInterstitialAd();
        }
    }

    private void BannerAdLoadedEvent()
    {
        bannerImage?.SetActive(true);
        Log.Info("RefreshBanner");
        // One renewal pending at a time, also when a scene button asked for a banner meanwhile.
        CancelInvoke(HideBannerAd);
        Invoke(HideBannerAd, BannerRefreshSeconds);
    }

    private void BannerAdLoadFailedEvent(AdError error) =>
        Log.WriteOutside(LogLevel.Info, Prefix + "I got BannerAdLoadFailedEvent, code: " + Number(error.Code) + ", description : ", error.Description);

    /// <summary>The SDK opens the promoted app's store page itself; the app says that it is opening.</summary>
    private void BannerAdClickedEvent()
    {
        Log.Info(Prefix + "I got BannerAdClickedEvent");
        if (Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowNote(KestrelSdkManager.StoreOpeningNote);
        }
    }

    private void BannerAdScreenPresentedEvent() => Log.Info(Prefix + "I got BannerAdScreenPresentedEvent");

    private void BannerAdScreenDismissedEvent() => Log.Info(Prefix + "I got BannerAdScreenDismissedEvent");

    private void BannerAdLeftApplicationEvent() => Log.Info(Prefix + "I got BannerAdLeftApplicationEvent");
}
