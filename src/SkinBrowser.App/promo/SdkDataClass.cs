using SkinBrowser.Platform;

namespace KestrelSdk;

/// <summary>The SDK's twelve ids, keys and addresses, all given with the scene (<c>--set KestrelSdkManager.Settings.Field=...</c>).</summary>
public sealed class SdkDataClass
{
    public string AndroidAppName = "";
    public string iOSAppId = "";

    /// <summary>This app's id at the promotion server, sent as the catalogue's category id.</summary>
    public string AndroidGameId = "";

    public string iOSGameId = "";

    /// <summary>The ad-mediation SDK's app key. A secret of the maker's account: never logged.</summary>
    public string AndroidAppKey = "";

    public string iOSAppKey = "";
    public string AndroidAdmobAppId = "";
    public string iOSAdmobAppId = "";

    /// <summary>The push service's app id. Never logged.</summary>
    public string PushNotificationAppId = "";

    public string PrivacyPolicyUrl = "";

    /// <summary>This app's package id, which is also the id of its store page.</summary>
    public string AndroidBundleId = "";

    /// <summary>This app's id on the iOS store.</summary>
    public string iOSAppBundleId = "";
}
