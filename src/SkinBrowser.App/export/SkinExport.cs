using System.Collections;
using SkinBrowser.Net;
using SkinBrowser.Permissions;
using SkinBrowser.Platform;
using SkinBrowser.Scenes;

namespace SkinBrowser.Export;

/// <summary>
/// Putting the skin on show to use: into the game's custom skin file or into the gallery, each followed by the
/// same sequence (the outcome's alert, the rating prompt while the app is not rated, the export interstitial);
/// and opening the game from the alert. A failure's alert says why and what to do; one for want of the storage
/// permission offers to ask for it again.
/// </summary>
public sealed class SkinExport : ScreenComponent, AndroidPermissionHandler.Delegate
{
    public const string FailureMessage = "Something went wrong.";
    public const string McpeSuccessMessage = "Success! Please restart MCPE.";
    public const string GallerySuccessMessage = "Skin Saved Successfully!.";
    public const string GalleryAlbum = "Pellimar";
    public const string GalleryFileName = "Skin";
    public const string GamePackage = "com.mojang.minecraftpe";
    public const string LauncherMissingMessage = "The game's launcher is not installed.";
    public const string LauncherFailedMessage = "The game's launcher closed at once.";

    public const string NoGameFolderReason = "Run the game once in the launcher, then try again.";
    public const string StorageRefusedReason = "Storage access is not allowed: tap ASK AGAIN and choose ALLOW.";
    public const string NoSkinReason = "The skin's picture has not arrived: wait for it, then try again.";
    public const string OfflineNote = "No connection: connect to the internet, then try again.";
    public const string GameStartingNote = "The game is starting...";
    public const string LauncherMissingReason = "Install the game's launcher (mcpelauncher), then try again.";
    public const string LauncherFailedReason = "Start the launcher from your app menu to see what stops it.";
    public const string StorageAllowedNote = "Storage access allowed: choose the export again.";
    public const string StorageStillRefusedNote = "Storage access is still not allowed.";

    private string FolderPath => Context.Controller.mcpeCustomSkinFolderPath;

    private AlertPanel Alert => Context.Alert;

    /// <summary>Points the platform's storage and gallery at the configured folders, when the settings name any.</summary>
    protected override void OnCreate()
    {
        var settings = Context.Controller;
        if (settings.externalStorageRoot.Length > 0)
        {
            Services.ExternalStorage.RootOverride = settings.externalStorageRoot;
        }
        if (settings.picturesFolder.Length > 0)
        {
            Services.Gallery.FolderOverride = settings.picturesFolder;
        }
    }

    public void ShowExportPanel()
    {
        Context.Panels.ExportPanel?.SetActive(true);
        PlayClick();
    }

    public void HideExportPanel()
    {
        Context.Panels.ExportPanel?.SetActive(false);
        PlayClick();
    }

    public void ExportMCPE()
    {
        if (!IsOnline())
        {
            ShowNoInternetToast();
            return;
        }
        Alert.OfferGame(true);
        var path = Services.ExternalStorage.RootPath + "/" + FolderPath;
        Log.Info("path :" + path);
        SaveMCPECallBack(path);
        HideExportPanel();
        AfterExport();
    }

    public void SaveMCPECallBack(string path)
    {
        var folder = SearchMCPEFolder(path);
        if (folder is null)
        {
            Log.Error("No MCPE folder was found for " + path);
            Alert.Show(FailureMessage, true, NoGameFolderReason + "\nLooked in " + path);
            return;
        }
        var skin = Context.Detail.GetExportableCurrentSkin();
        if (skin is null)
        {
            Log.Error("There is no skin on show to export.");
            Alert.Show(FailureMessage, true, NoSkinReason);
            return;
        }
        var written = Services.ExternalStorage.WriteFile(folder + "/custom.png", ImageCodec.EncodePng(skin));
        if (!written.Succeeded)
        {
            Log.Error($"The custom skin file {written.Path} was not written: {written.Detail}");
            ShowWriteFailure(FailureMessage, written, "The game's skin file " + written.Path + " cannot be written: check its folder's permissions and free space.");
            return;
        }
        Alert.Show(McpeSuccessMessage, false);
    }

    /// <summary>The game's data folder below the shortest leading part of <paramref name="dataPath"/> that has one, or none.</summary>
    public string? SearchMCPEFolder(string dataPath) => SearchUnder(dataPath, FolderPath, Services.ExternalStorage.FolderExists);

    /// <summary>The custom skin file below the shortest leading part of <paramref name="dataPath"/> that has one, or none.</summary>
    public string? SearchMCPESkin(string dataPath) => SearchUnder(dataPath, Context.Controller.mcpeCustomSkinPath, Services.ExternalStorage.FileExists);

    public bool FoundMCPEFolder(string path) => Services.ExternalStorage.FolderExists(path + FolderPath);

    public bool FoundMCPESkin(string path) => Services.ExternalStorage.FileExists(path + Context.Controller.mcpeCustomSkinPath);

    public void ExportGallery()
    {
        if (!IsOnline())
        {
            ShowNoInternetToast();
            return;
        }
        Alert.OfferGame(false);
        var skin = Context.Detail.GetExportableCurrentSkin();
        var saved = skin is null ? (SaveResult?)null : Services.Gallery.Save(skin, GalleryAlbum, GalleryFileName);
        HideExportPanel();
        if (saved is null)
        {
            Log.Error("There is no skin on show to save.");
            Alert.Show(FailureMessage, true, NoSkinReason);
        }
        else if (saved.Value.Succeeded)
        {
            Log.Info("Skin saved to " + saved.Value.Path);
            Alert.Show(GallerySuccessMessage, false);
        }
        else
        {
            Log.Error($"The skin was not saved to {saved.Value.Path}: {saved.Value.Detail}");
            ShowWriteFailure(GalleryFailureMessage(saved.Value.Status), saved.Value,
                "The Pictures folder " + saved.Value.Path + " cannot be written: check its permissions and free space.");
        }
        AfterExport();
    }

    /// <summary>
    /// The alert's ASK AGAIN: the remembered refusal is forgotten and the permission queue asks the user once
    /// more; the answer is told in a note once the question is closed.
    /// </summary>
    public void AskStorageAgain()
    {
        Alert.Hide();
        PlayClick();
        var handler = AndroidPermissionHandler.instance;
        if (!SingleInstance.IsLive(handler))
        {
            Log.Error("No permission handler to ask.");
            return;
        }
        Services.Permissions.Forget(PermissionNames.WriteExternalStorage);
        handler!.RequestSinglePermission(PermissionNames.WriteExternalStorage, this, PermissionDemo._IDENTIFIER_PERMISSION_STORAGE);
    }

    public void OnCompleteAskingPermissionRequest(int identifier) =>
        Note(Services.Permissions.IsGranted(PermissionNames.WriteExternalStorage) ? StorageAllowedNote : StorageStillRefusedNote);

    public void OnCLickOpenMineCraft()
    {
        Alert.Hide();
        RunApk(GamePackage);
    }

    public void RunApk(string package)
    {
        var launch = Services.Launcher.Launch(package);
        StartTask(ReportLaunch(launch));
    }

    /// <summary>
    /// After each export, whether it worked or not: the rating prompt while the app is not rated, and the ad
    /// controller's export interstitial, paced apart from the page turns' one. With no live ad controller
    /// there is none to ask, and no ad follows.
    /// </summary>
    private void AfterExport()
    {
        Context.Rating.ShowUnlessRated();
        if (Context.Ads is { IsDestroyed: false } ads)
        {
            ads.ShowIntrestitialDirectReload2();
        }
    }

    /// <summary>A launch with no launcher, or one that ends at once, is told in an alert; by then the export's alert is closed.</summary>
    private IEnumerator ReportLaunch(ProgramStart launch)
    {
        yield return new WaitUntil(() => launch.IsSettled);
        if (launch.Status == ProgramStartStatus.Started)
        {
            Log.Info("Started " + launch.Command);
            Note(GameStartingNote);
            yield break;
        }
        Log.Error($"The game was not started ({launch.Command}): {launch.Detail}");
        // Pressing the game button again could only fail again.
        Alert.OfferGame(false);
        var missing = launch.Status == ProgramStartStatus.NotFound;
        Alert.Show(missing ? LauncherMissingMessage : LauncherFailedMessage, true, missing ? LauncherMissingReason : LauncherFailedReason);
    }

    /// <summary>A write that failed: for want of the permission the alert offers to ask again; otherwise it names the folder.</summary>
    private void ShowWriteFailure(string message, SaveResult result, string folderReason)
    {
        if (result.Status == SaveStatus.PermissionRefused)
        {
            Alert.Show(message, true, StorageRefusedReason);
            Alert.OfferAskAgain();
            return;
        }
        Alert.Show(message, true, folderReason);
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

    private bool IsOnline() => Context.Internet is { IsDestroyed: false, isInternetAvilable: true };

    /// <summary>The Part's toast, and above it, for long enough to read, what to do.</summary>
    private void ShowNoInternetToast()
    {
        if (Context.Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowNoInternetToast();
            toasts.ShowNote(OfflineNote);
        }
    }
}
