using KestrelSdk;
using SkinBrowser.Platform;

namespace Managers;

/// <summary>The ads that follow an export: the one place the export flow calls the ad controller.</summary>
public partial class SceneManager
{
    /// <summary>
    /// After each export, whether it worked or not: <c>ShowIntrestitialDirectReload2()</c> on the ad controller's
    /// <c>KestrelAd.Instance</c>, its second interstitial slot, paced apart from the page turns' slot. With no
    /// live ad controller there is none to ask, and no ad follows.
    /// </summary>
    private static void ShowExportInterstitial()
    {
        var ads = KestrelAd.Instance;
        if (SingleInstance.IsLive(ads))
        {
            ads!.ShowIntrestitialDirectReload2();
        }
    }
}
