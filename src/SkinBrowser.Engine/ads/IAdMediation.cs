namespace SkinBrowser.Platform.Ads;

/// <summary>
/// The ad-mediation SDK as the app sees it: initialisation with an app key, a banner, interstitials and rewarded
/// videos, and their events. Every event is raised on the main thread, in a frame step, never inside the call
/// that caused it, in the order a mediation SDK delivers them (opened before show succeeded; rewarded before
/// closed). A shown full-screen ad always ends in its closed or its show-failed event.
/// </summary>
public interface IAdMediation
{
    /// <summary>Which SDK and platform answer; for a start-up debug line.</summary>
    string PlatformVersion { get; }

    /// <summary>Checks the SDK's own set-up and logs what it finds.</summary>
    void ValidateIntegration();

    /// <summary>Starts the SDK for this app key. The key is a secret of the app's account: the SDK never logs it.</summary>
    void Init(string appKey);

    /// <summary>The app was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    /// <summary>Loads a banner and shows it once loaded. A load asked for while one is under way joins it; there is at most one banner.</summary>
    void LoadBanner(AdBannerSize size, AdBannerPosition position);

    void DestroyBanner();

    /// <summary>Loads an interstitial; one asked for while one is under way joins it.</summary>
    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    event Action? RewardedVideoAdOpened;

    event Action? RewardedVideoAdClosed;

    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action? RewardedVideoAdStarted;

    event Action? RewardedVideoAdEnded;

    event Action<AdReward>? RewardedVideoAdRewarded;

    event Action<AdError>? RewardedVideoAdShowFailed;

    event Action<AdReward>? RewardedVideoAdClicked;

    event Action? InterstitialAdReady;

    event Action<AdError>? InterstitialAdLoadFailed;

    event Action? InterstitialAdShowSucceeded;

    event Action<AdError>? InterstitialAdShowFailed;

    event Action? InterstitialAdClicked;

    event Action? InterstitialAdOpened;

    event Action? InterstitialAdClosed;

    event Action? BannerAdLoaded;

    event Action<AdError>? BannerAdLoadFailed;

    event Action? BannerAdClicked;

    event Action? BannerAdScreenPresented;

    event Action? BannerAdScreenDismissed;

    event Action? BannerAdLeftApplication;
}
