using System.Collections;
using System.Globalization;
using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>
/// The promotion SDK's root: one for the whole run. It carries the SDK's settings, outlives reloads of the
/// scene with its catalogue and running downloads, fetches the cross-promotion catalogue shortly after start-up,
/// and offers rating and sharing this app.
/// </summary>
public sealed partial class KestrelSdkManager : Component
{
    public const string PlayStoreUrl = "https://play.google.com/store/apps/details?id={0}";
    public const string AppStoreUrl = "https://apps.apple.com/app/apple-store/id{0}";

    /// <summary>How long after its start the root fetches the catalogue.</summary>
    public const float StartDelaySeconds = 0.2f;

    public static KestrelSdkManager? Instance;

    /// <summary>Raised once the catalogue has been accepted; the widgets listen while they are active.</summary>
    public static event OnDataArrivedDelegate? OnDataArrive;

    [Setting]
    public SdkDataClass Settings = new();
    [Setting]
    public APIDataClass APIDataSettings = new();
    // The app shows all three kinds of promotion, so it caches all three kinds of media unless told otherwise.
    [Setting]
    public bool isCrossPromoOn = true;
    [Setting]
    public bool isNativeBannerOn = true;
    [Setting]
    public bool isNativeBannerCollectionOn = true;

    public KrCrossPromoAssetRoot? crossPromoAssetsRoot;
    public bool isCrossPromoDataArrived;

    protected override void OnCreate()
    {
        if (!SingleInstance.TryRegister(ref Instance, this))
        {
            Destroy(Owner);
            return;
        }
        // The first root lives for the whole run: a reload brings in a copy that removes itself.
        if (Owner.Parent is null)
        {
            Scene.KeepAcrossReloads(Owner);
        }
    }

    protected override void OnStart()
    {
        if (Instance == this)
        {
            StartTask(StartUp());
        }
    }

    private IEnumerator StartUp()
    {
        yield return new WaitSeconds(StartDelaySeconds);
        StartTask(IEGetCrossPromoData());
    }

    /// <summary>
    /// Raises <see cref="OnDataArrive"/> for every handler, in the order they were added. Each is called on its
    /// own, so a widget whose handler throws is reported and neither the other widgets nor the fetch lose the event.
    /// </summary>
    public static void RaiseDataArrive()
    {
        if (SingleInstance.IsLive(Instance))
        {
            Instance!.Scene.RaiseEach(OnDataArrive, Instance, handler => handler());
        }
        else
        {
            OnDataArrive?.Invoke();
        }
    }

    /// <summary>Opens this app's store page.</summary>
    public void Rate() => Services.Urls.Open(StoreLink(PlayStoreUrl, Settings.AndroidBundleId));

    /// <summary>A store link with its id put in by plain substitution, as the stores' own links are built.</summary>
    public static string StoreLink(string pattern, string id) => string.Format(CultureInfo.InvariantCulture, pattern, id);
}
