using System.Collections;
using SkinBrowser.About;
using SkinBrowser.Detail;
using SkinBrowser.Export;
using SkinBrowser.Grid;
using SkinBrowser.Platform;
using SkinBrowser.Player;
using SkinBrowser.Scenes;
using SkinBrowser.Unlock;
using SkinBrowser.Welcome;

namespace Managers;

/// <summary>
/// The app's controller: it starts the welcome sequence, switches the panel groups, watches the connection
/// and holds the browser's settings. Each screen's behaviour lives in a component of its own (welcome/,
/// grid/, detail/, unlock/, export/, player/, about/); the operations named here hand on to it.
/// </summary>
public sealed class SceneManager : ScreenComponent
{
    public static SceneManager? instance;

    public const int DefaultSkinPerPage = 9;

    [Setting(Min = 1)]
    public int skinPerPage = DefaultSkinPerPage;
    [Setting]
    public int minPage;
    [Setting]
    public int maxPage = 25;
    [Setting(Min = 0)]
    public float loadingTime = 2;
    [Setting]
    public string mcpeCustomSkinPath = "games/com.mojang/minecraftpe/custom.png";
    [Setting]
    public string mcpeCustomSkinFolderPath = "games/com.mojang/minecraftpe";
    [Setting]
    public string skinUrl = "http://127.0.0.1:5080/skin/";
    [Setting]
    public string skinSuffix = ".png";

    /// <summary>The store's web address; the rating page is this followed by "store/apps/details?id=" and <see cref="appPackageId"/>.</summary>
    [Setting]
    public string storeUrl = "https://play.google.com/";

    /// <summary>The app's own package id on the store.</summary>
    [Setting]
    public string appPackageId = "org.skinbrowser.app";

    /// <summary>The privacy policy page; only an http or https address is opened.</summary>
    [Setting]
    public string privacyPolicyUrl = "https://skinbrowser.example.org/privacy";

    /// <summary>The folder that stands for the phone's shared storage; empty: the game launcher's data folder.</summary>
    [Setting]
    public string externalStorageRoot = "";

    /// <summary>The folder that holds the gallery's albums; empty: the user's Pictures folder.</summary>
    [Setting]
    public string picturesFolder = "";

    /// <summary>Real seconds a fetch by player name may take before it is given up as failed.</summary>
    [Setting(Min = 1)]
    public float stealTimeLimit = 15;

    public WelcomeSequence WelcomeSequence => Context.Welcome;

    public SkinGrid Grid => Context.Grid;

    public SkinDetail Detail => Context.Detail;

    public UnlockOffer Unlock => Context.Unlock;

    public SkinExport Export => Context.Export;

    public AlertPanel Alert => Context.Alert;

    public PlayerSkinFetch Player => Context.Player;

    public RatingPrompt Rating => Context.Rating;

    public AppLinks Links => Context.Links;

    public int TimePlay { get => Rating.TimePlay; set => Rating.TimePlay = value; }

    public int RateGive { get => Rating.RateGive; set => Rating.RateGive = value; }

    public string RatePageUrl => Rating.RatePageUrl;

    protected override void OnCreate() => SingleInstance.TryRegister(ref instance, this);

    protected override void OnStart()
    {
        Welcome();
        TimePlay = TimePlay + 1;
    }

    /// <summary>From the entry into the browser: the no-connection notice follows the reachability flag, first after 5 s, then every 10 s.</summary>
    public void StartConnectionWatch() => InvokeRepeating(CheckInterNetConnection, 5, 10);

    public void CheckInterNetConnection()
    {
        var reachable = Context.Internet is { IsDestroyed: false, isInternetAvilable: true };
        Context.ConnectionPopup?.SetActive(!reachable);
    }

    /// <summary>
    /// The no-connection notice's retry: a reachability test whose answer shows or hides the notice at once,
    /// rather than at the next tick of the repeating check, so that the press is seen to do something.
    /// </summary>
    public void RetryConnection() => RetryConnection(null);

    /// <summary>The retry, telling <paramref name="answered"/> once the notice follows the answer; false when no test could start.</summary>
    public bool RetryConnection(Action? answered) => RetryConnection(answered, 0);

    /// <summary>
    /// The retry, with the answer held back until <paramref name="holdSeconds"/> have passed since the press, so
    /// that a quick answer does not flash by unseen.
    /// </summary>
    public bool RetryConnection(Action? answered, float holdSeconds)
    {
        if (Context.Internet is not { IsDestroyed: false } manager)
        {
            return false;
        }
        var asked = Clock.Time;
        return manager.CheckInternetNow(_ =>
        {
            var left = holdSeconds - (Clock.Time - asked);
            if (left > 0 && !IsDestroyed)
            {
                StartTask(AfterHold(left, Follow));
                return;
            }
            Follow();
        });

        void Follow()
        {
            if (!IsDestroyed)
            {
                CheckInterNetConnection();
            }
            answered?.Invoke();
        }
    }

    private static IEnumerator AfterHold(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }

    public void Reload() => Scene.RequestReload();

    public void Welcome() => WelcomeSequence.Show();

    public void HideAllPanels() => Context.Panels.HideAllPanels();

    public void ShowIndexViews() => Context.Panels.SetIndexViews(true);

    public void HideIndexViews() => Context.Panels.SetIndexViews(false);

    public void ShowShowViews() => Context.Panels.SetShowViews(true);

    public void HideShowViews() => Context.Panels.SetShowViews(false);

    public void ShowTopControls() => Context.Panels.SetTopControls(true);

    public void HideTopControls() => Context.Panels.SetTopControls(false);

    public void ShowAlertPanel(string message, bool danger) => Alert.Show(message, danger);

    public void HideAlertPanel() => Alert.Hide();

    public void ShowWaitingPanel() => Player.ShowWaitingPanel();

    public void HideWaitingPanel() => Player.HideWaitingPanel();

    public void HandleRatingSystem() => Rating.HandleRatingSystem();

    public void Rate() => Rating.Rate();

    public void CloseRatingPanel() => Rating.CloseRatingPanel();

    public void IndexSkins() => Grid.IndexSkins();

    public void ReloadSkins() => Grid.ReloadSkins();

    public List<int> GetSkinIdsOnCurrentPage() => Grid.GetSkinIdsOnCurrentPage();

    public List<int> GetSkinsIdsOnCurrentPageNormal() => Grid.GetSkinsIdsOnCurrentPageNormal();

    public List<int> GetSkinsIdsOnCurrentPageFav() => Grid.GetSkinsIdsOnCurrentPageFav();

    public int MinPage() => Grid.MinPage();

    public int MaxPage() => Grid.MaxPage();

    public void FirstPage() => Grid.FirstPage();

    public void PreviousePage() => Grid.PreviousePage();

    public void NextPage() => Grid.NextPage();

    public void ShufflePage() => Grid.ShufflePage();

    public void CurrentPage() => Grid.CurrentPage();

    public void ReloadPageText() => Grid.ReloadPageText();

    public void ToggleFavMode() => Grid.ToggleFavMode();

    public void ShowSkin(PixelImage? image, int id) => Detail.ShowSkin(image, id);

    public void ShowStolenSkin(PixelImage image) => Detail.ShowStolenSkin(image, Player.StolenName ?? "");

    public void RefreshFavSkinOnShow() => Detail.RefreshFavSkinOnShow();

    public void FavCurrentSkinOnShow() => Detail.FavCurrentSkinOnShow();

    public PixelImage? GetExportableCurrentSkin() => Detail.GetExportableCurrentSkin();

    public void ShowrewardAd() => Unlock.ShowrewardAd();

    public void ShowExportPanel() => Export.ShowExportPanel();

    public void HideExportPanel() => Export.HideExportPanel();

    public void ExportMCPE() => Export.ExportMCPE();

    public void SaveMCPECallBack(string path) => Export.SaveMCPECallBack(path);

    public string? SearchMCPEFolder(string dataPath) => Export.SearchMCPEFolder(dataPath);

    public string? SearchMCPESkin(string dataPath) => Export.SearchMCPESkin(dataPath);

    public bool FoundMCPEFolder(string path) => Export.FoundMCPEFolder(path);

    public bool FoundMCPESkin(string path) => Export.FoundMCPESkin(path);

    public void ExportGallery() => Export.ExportGallery();

    public void OnCLickOpenMineCraft() => Export.OnCLickOpenMineCraft();

    public void RunApk(string package) => Export.RunApk(package);

    public void ShowPrivacyPolicy() => Links.ShowPrivacyPolicy();

    public void OnClickShareButton() => Links.OnClickShareButton();

    public void ShowStealPanel() => Player.ShowStealPanel();

    public void HideStealPanel() => Player.HideStealPanel();

    public void ConfirmSteal() => Player.ConfirmSteal();

    public void CancelSteal() => Player.CancelSteal();

    public void HideStealNotice() => Player.HideStealNotice();

    public string StealRequestUrl(string playerName) => Player.StealRequestUrl(playerName);

    public IEnumerator Load() => Player.Load();
}
