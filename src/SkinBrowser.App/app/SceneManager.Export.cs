using System.Collections;
using SkinBrowser.Net;
using SkinBrowser.Platform;

namespace Managers;

/// <summary>Putting a skin to use: into the game's custom skin file, into the gallery, opening the game, the privacy page.</summary>
public partial class SceneManager
{
    public const string FailureMessage = "Something went wrong.";
    public const string McpeSuccessMessage = "Success! Please restart MCPE.";
    public const string GallerySuccessMessage = "Skin Saved Successfully!.";
    public const string GalleryAlbum = "Pellimar";
    public const string GalleryFileName = "Skin";
    public const string GamePackage = "com.mojang.minecraftpe";
    public const string LauncherMissingMessage = "The game's launcher is not installed.";
    public const string LauncherFailedMessage = "The game's launcher closed at once.";
    public const string NoBrowserMessage = "No program to open web addresses";
    public const string AddressNotOpenedMessage = "The web address could not be opened";
    public const string PrivacyAddressMessage = "The privacy policy address is not a web address";

    /// <summary>The privacy policy page; only an http or https address is opened.</summary>
    [Setting]
    public string privacyPolicyUrl = "https://skinbrowser.example.org/privacy";

    /// <summary>The folder that stands for the phone's shared storage; empty: the game launcher's data folder.</summary>
    [Setting]
    public string externalStorageRoot = "";

    /// <summary>The folder that holds the gallery's albums; empty: the user's Pictures folder.</summary>
    [Setting]
    public string picturesFolder = "";

    /// <summary>Points the platform's storage and gallery at the configured folders, when the settings name any.</summary>
    private void UseConfiguredExportFolders()
    {
        if (externalStorageRoot.Length > 0)
        {
            Services.ExternalStorage.RootOverride = externalStorageRoot;
        }
        if (picturesFolder.Length > 0)
        {
            Services.Gallery.FolderOverride = picturesFolder;
        }
    }

    public void ExportMCPE()
    {
        if (!IsOnline())
        {
            ShowNoInternetToast();
            return;
        }
        minecraftButton?.SetActive(true);
        var path = Services.ExternalStorage.RootPath + "/" + mcpeCustomSkinFolderPath;
        Log.Info("path :" + path);
        SaveMCPECallBack(path);
        HideExportPanel();
        if (RateGive == 0)
        {
            ratingPanel?.SetActive(true);
        }
        ShowExportInterstitial();
    }

    public void SaveMCPECallBack(string path)
    {
        var folder = SearchMCPEFolder(path);
        if (folder is null)
        {
            Log.Error("No MCPE folder was found for " + path);
            ShowAlertPanel(FailureMessage, true);
            return;
        }
        var skin = GetExportableCurrentSkin();
        if (skin is null)
        {
            Log.Error("There is no skin on show to export.");
            ShowAlertPanel(FailureMessage, true);
            return;
        }
        var written = Services.ExternalStorage.WriteFile(folder + "/custom.png", ImageCodec.EncodePng(skin));
        if (!written.Succeeded)
        {
            Log.Error($"The custom skin file {written.Path} was not written: {written.Detail}");
            ShowAlertPanel(FailureMessage, true);
            return;
        }
        ShowAlertPanel(McpeSuccessMessage, false);
    }

    /// <summary>The game's data folder below the shortest leading part of <paramref name="dataPath"/> that has one, or none.</summary>
    public string? SearchMCPEFolder(string dataPath) => SearchUnder(dataPath, mcpeCustomSkinFolderPath, Services.ExternalStorage.FolderExists);

    /// <summary>The custom skin file below the shortest leading part of <paramref name="dataPath"/> that has one, or none.</summary>
    public string? SearchMCPESkin(string dataPath) => SearchUnder(dataPath, mcpeCustomSkinPath, Services.ExternalStorage.FileExists);

    public bool FoundMCPEFolder(string path) => Services.ExternalStorage.FolderExists(path + mcpeCustomSkinFolderPath);

    public bool FoundMCPESkin(string path) => Services.ExternalStorage.FileExists(path + mcpeCustomSkinPath);

    /// <summary>
    /// The image of the skin on show: the fetched one while a skin fetched by name is shown, the pressed grid
    /// figure's otherwise; none when neither is held.
    /// </summary>
    public PixelImage? GetExportableCurrentSkin() => currentSkinId < 0 ? onlineskin : currentskin;

    public void ExportGallery()
    {
        if (!IsOnline())
        {
            ShowNoInternetToast();
            return;
        }
        minecraftButton?.SetActive(false);
        var skin = GetExportableCurrentSkin();
        var saved = skin is null ? (SaveResult?)null : Services.Gallery.Save(skin, GalleryAlbum, GalleryFileName);
        HideExportPanel();
        if (saved is null)
        {
            Log.Error("There is no skin on show to save.");
            ShowAlertPanel(FailureMessage, true);
        }
        else if (saved.Value.Succeeded)
        {
            Log.Info("Skin saved to " + saved.Value.Path);
            ShowAlertPanel(GallerySuccessMessage, false);
        }
        else
        {
            Log.Error($"The skin was not saved to {saved.Value.Path}: {saved.Value.Detail}");
            ShowAlertPanel(GalleryFailureMessage(saved.Value.Status), true);
        }
        if (RateGive == 0)
        {
            ratingPanel?.SetActive(true);
        }
        ShowExportInterstitial();
    }

    public void ShowPrivacyPolicy()
    {
        if (!Uri.TryCreate(privacyPolicyUrl, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"The privacy policy address '{privacyPolicyUrl}' is not an http or https address; it is not opened.");
            Toast(PrivacyAddressMessage);
            return;
        }
        OpenWebAddress(privacyPolicyUrl);
    }

    public void OnCLickOpenMineCraft()
    {
        HideAlertPanel();
        RunApk(GamePackage);
    }

    public void RunApk(string package)
    {
        var launch = Services.Launcher.Launch(package);
        StartTask(ReportLaunch(launch));
    }

    /// <summary>Hands an address to the system browser; a machine that cannot open it says so in a toast.</summary>
    private void OpenWebAddress(string url) => StartTask(ReportOpening(Services.Urls.Open(url)));

    private IEnumerator ReportOpening(ProgramStart opening)
    {
        yield return new WaitUntil(() => opening.IsSettled);
        switch (opening.Status)
        {
            case ProgramStartStatus.NotFound:
                Log.Error($"No program opened the address ({opening.Command}): {opening.Detail}");
                Toast(NoBrowserMessage);
                break;
            case ProgramStartStatus.Failed or ProgramStartStatus.Refused:
                Log.Error($"The address was not opened ({opening.Command}): {opening.Detail}");
                Toast(AddressNotOpenedMessage);
                break;
            default:
                break;
        }
    }

    /// <summary>A launch with no launcher, or one that ends at once, is told in an alert; by then the export's alert is closed.</summary>
    private IEnumerator ReportLaunch(ProgramStart launch)
    {
        yield return new WaitUntil(() => launch.IsSettled);
        if (launch.Status == ProgramStartStatus.Started)
        {
            Log.Info("Started " + launch.Command);
            yield break;
        }
        Log.Error($"The game was not started ({launch.Command}): {launch.Detail}");
        // Pressing the game button again could only fail again.
        minecraftButton?.SetActive(false);
        ShowAlertPanel(launch.Status == ProgramStartStatus.NotFound ? LauncherMissingMessage : LauncherFailedMessage, true);
    }

    private static string GalleryFailureMessage(SaveStatus status) => status switch
    {
        SaveStatus.FolderUnavailable => "The Pictures folder cannot be made.",
        SaveStatus.WriteFailed => "The picture could not be written.",
        _ => FailureMessage,
    };

    /// <summary>
    /// Every candidate in order: "/" and then each leading part of <paramref name="dataPath"/> split at "/",
    /// empty pieces included, each followed by <paramref name="relative"/>; the first that exists.
    /// </summary>
    private static string? SearchUnder(string dataPath, string relative, Func<string, bool> exists)
    {
        var prefix = "/";
        if (exists(prefix + relative))
        {
            return prefix + relative;
        }
        foreach (var piece in dataPath.Split('/'))
        {
            prefix = prefix + piece + "/";
            if (exists(prefix + relative))
            {
                return prefix + relative;
            }
        }
        return null;
    }

    private static bool IsOnline()
    {
        var manager = InternetCheckingManager.Instance;
        return SingleInstance.IsLive(manager) && manager!.isInternetAvilable;
    }

    private static void ShowNoInternetToast()
    {
        var toasts = ToastManager.Instance;
        if (SingleInstance.IsLive(toasts))
        {
            toasts!.ShowNoInternetToast();
        }
    }
}
