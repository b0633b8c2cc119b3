using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace KestrelSdk;

/// <summary>
/// Shows the cached banner of one of the maker's other apps and opens its store page on a tap. Hidden until
/// the catalogue has arrived; each activation and the catalogue's arrival choose again, never the banner
/// shown last while there is another.
/// </summary>
public sealed class KrNativeBanner : Component
{
    public const string PlayStoreUrl = KestrelSdkManager.PlayStoreUrl;
    public const string AppStoreUrl = KestrelSdkManager.AppStoreUrl;

    public ButtonElement? _containerButton;
    public ImageElement? _bannerContent;
    public ButtonElement? _playButton;
    public SceneObject? _container;
    public int CurrentBannerIndex = -1;
    public KrCrossPromoAsset? _currentCrossPromoAsset;

    protected override void OnActivate()
    {
        _container?.SetActive(false);
        _bannerContent?.Owner.SetActive(false);
        KestrelSdkManager.OnDataArrive += NativeBannerDataAarrived;
        Log.Error("on enable called");
        if (!KestrelSdkManager.HasArrived)
        {
            return;
        }
        NativeBannerDataAarrived();
    }

    protected override void OnDeactivate() => KestrelSdkManager.OnDataArrive -= NativeBannerDataAarrived;

    protected override void OnDestroyed()
    {
        if (_bannerContent is not null)
        {
            _bannerContent.Image = null;
        }
    }

    public void NativeBannerDataAarrived()
    {
        var position = GiveMeNativeBannerIndex();
        if (position == -1)
        {
            Log.Info("No Banner Prepared");
            return;
        }
        _currentCrossPromoAsset = KestrelSdkManager.Instance!.crossPromoAssetsRoot!.data[position];
        SetUpNativeBanner();
    }

    /// <summary>
    /// The position of a cached banner chosen at random; never the one shown last while there is another, and
    /// that one again when it is the only one. -1 when there is none.
    /// </summary>
    public int GiveMeNativeBannerIndex()
    {
        var position = CrossPromoChoice.Choose(Services.Random, CurrentBannerIndex, e => e.isBannerDownloaded);
        if (position >= 0)
        {
            CurrentBannerIndex = position;
        }
        return position;
    }

    private void SetUpNativeBanner()
    {
        Log.Error("SetUpNativeBanner");
        CrossPromoChoice.ListenOnce(_containerButton, OnClickEvent);
        CrossPromoChoice.ListenOnce(_playButton, OnClickEvent);
        LoadNativeBanner();
    }

    private void LoadNativeBanner()
    {
        var entry = _currentCrossPromoAsset!;
        if (!CrossPromoCache.TryGetPath(Services.Files, entry, CrossPromoMedium.Banner, out var path))
        {
            Log.Info("Banner of " + entry.appname + ": the cache file leads out of the data folder.");
            return;
        }
        Log.Info(path);
        if (_bannerContent is null)
        {
            return;
        }
        // The banner shown before is let go here, and with it its GPU copy.
        _bannerContent.Image = GetTexture(path);
        if (_bannerContent.Image is null)
        {
            return;
        }
        _container?.SetActive(true);
        _bannerContent.Owner.SetActive(true);
    }

    /// <summary>A new image of the picture in the file (PNG or JPEG by content); none, with a log line, when it cannot be read or decoded.</summary>
    public PixelImage? GetTexture(string path)
    {
        if (CrossPromoCache.TryReadImage(Services.Files, path, out var image, out var error))
        {
            return image;
        }
        Log.Info("Banner image " + path + " cannot be shown: " + error);
        return null;
    }

    public void OnClickEvent()
    {
        if (_currentCrossPromoAsset is { } entry)
        {
            KestrelSdkManager.OpenPromotedApp(Services, entry.appstoreid);
        }
    }
}
