using System.Collections;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Sharing;

namespace KestrelSdk;

public sealed partial class KestrelSdkManager
{
    public const string ShareSubject = "Tavrolin";

    public const string CopiedNote = "The message was copied: paste it anywhere.";
    public const string MailOpeningNote = "Opening your mail program...";
    public const string NoMailNote = "No mail program was found: use COPY MESSAGE instead.";
    public const string StoreOpeningNote = "Opening the store page in your browser...";
    public const string NoBrowserNote = "No browser was found to open the store page.";
    public const string StoreNotOpenedNote = "The store page could not be opened.";

    /// <summary>
    /// Offers this app to others: the platform's share sheet with the app's message and its two store links.
    /// What became of it is said in a note: copied, handed to the mail program, or no mail program to take it.
    /// </summary>
    public void Share() =>
        Services.ShareSheet.Share(ShareSubject, ShareText(), (result, target) =>
        {
            Log.Info("Share result: " + result + ", selected app: " + target);
            var note = (result, target) switch
            {
                (ShareResult.Shared, ShareTargets.Clipboard) => CopiedNote,
                (ShareResult.Undetermined, ShareTargets.Mail) => MailOpeningNote,
                (ShareResult.NotShared, ShareTargets.Mail) => NoMailNote,
                _ => null,
            };
            if (note is not null)
            {
                Note(note);
            }
        });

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

    /// <summary>Opens a promoted app's store page in the browser and says so, or says why it could not.</summary>
    public void OpenStorePage(string url) => StartTask(ReportStoreOpening(Services.Urls.Open(url)));

    /// <summary>
    /// A promoted app's store page, opened from a promotion (GET, the banner, a row): through the live SDK root,
    /// which says that the page is opening or why it is not; without one the page is only opened.
    /// </summary>
    public static void OpenPromotedApp(EngineServices services, string appStoreId)
    {
        ArgumentNullException.ThrowIfNull(services);
        var link = PromotedAppLink(appStoreId);
        if (SingleInstance.IsLive(Instance))
        {
            Instance!.OpenStorePage(link);
            return;
        }
        services.Urls.Open(link);
    }

    private IEnumerator ReportStoreOpening(ProgramStart opening)
    {
        yield return new WaitUntil(() => opening.IsSettled);
        switch (opening.Status)
        {
            case ProgramStartStatus.Started:
                Note(StoreOpeningNote);
                break;
            case ProgramStartStatus.NotFound:
                Log.Error($"No program opened the store page ({opening.Command}): {opening.Detail}");
                Note(NoBrowserNote);
                break;
            default:
                Log.Error($"The store page was not opened ({opening.Command}): {opening.Detail}");
                Note(StoreNotOpenedNote);
                break;
        }
    }

    /// <summary>The SDK root outlives the scene, so it reaches the toasts of the scene that is live.</summary>
    private static void Note(string text)
    {
        if (SingleInstance.IsLive(ToastManager.Instance))
        {
            ToastManager.Instance!.ShowNote(text);
        }
    }
}
