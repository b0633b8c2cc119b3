namespace KestrelSdk;

public sealed partial class KestrelSdkManager
{
    public const string ShareSubject = "Tavrolin";

    /// <summary>Offers this app to others: the platform's share sheet with the app's message and its two store links.</summary>
    public void Share() =>
        Services.ShareSheet.Share(ShareSubject, ShareText(), (result, target) => Log.Info("Share result: " + result + ", selected app: " + target));

    /// <summary>
    /// The invitation, then the Android link, then the iOS link: three lines, the iOS link last. Without an iOS
    /// store id the iOS line is left out, since its link would lead to no app.
    /// </summary>
    public string ShareText()
    {
        var text = "Hey are you Download Minecaft Skin with This Application!  \n for Android User  "
            + StoreLink(PlayStoreUrl, Settings.AndroidBundleId);
        return string.IsNullOrWhiteSpace(Settings.iOSAppBundleId) ? text
            : text + "   \n IPhone User  " + StoreLink(AppStoreUrl, Settings.iOSAppBundleId);
    }
}
