using System.Globalization;
using SkinBrowser.Catalogue;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace Managers;

/// <summary>
/// The app's controller: it owns every screen of the skin browser, decides which panels are visible and runs
/// the start-up sequence. The grid, detail view, export and by-name operations live in the other parts of
/// this class.
/// </summary>
public sealed partial class SceneManager : Component
{
    public const string TimePlayKey = "TimePlay";
    public const string RateGiveKey = "RateGive";

    public static SceneManager? instance;

    public StorageManager? storageManager;
    [Setting(Min = 1)]
    public int skinPerPage = 9;
    [Setting]
    public int minPage;
    [Setting]
    public int maxPage = 25;
    public int currentPage;
    [Setting(Min = 0)]
    public float loadingTime = 2;
    public float startTime;
    public bool onWelcome;
    public int currentSkinId;
    public string? stolenName;
    public bool favMode;
    public int[]? favIds;
    [Setting]
    public string mcpeCustomSkinPath = "games/com.mojang/minecraftpe/custom.png";
    [Setting]
    public string mcpeCustomSkinFolderPath = "games/com.mojang/minecraftpe";
    [Setting]
    public string skinUrl = "http://127.0.0.1:5080/skin/";
    [Setting]
    public string skinSuffix = ".png";
    public SceneObject? charactersGrid;
    public SceneObject? indexGrid;
    public Character[] characters = [];
    public Label[] labels = [];
    public SceneObject[] stars = [];
    public Character? characterShow;
    public SceneObject? favIcon;
    public TextElement? pageText;
    public TextElement? header;
    public PixelImage? currentskin;
    public SceneObject? indexPanel;
    public SceneObject? showPanel;
    public SceneObject? exportPanel;
    public SceneObject? alertPanel;
    public SceneObject? stealPanel;
    public SceneObject? waitingPanel;
    public SceneObject? welcomePanel;
    public SceneObject? ratingPanel;
    public TextElement? alertMessage;
    public TextElement? showNumberText;
    public SceneObject? privacyButton;
    public SceneObject? ShareButton;
    public SceneObject? indexStealButton;
    public SceneObject? indexFavButton;
    public SceneObject? indexFavActive;
    public SceneObject? showFavButton;
    public int UnlockSkinIndex;
    public SceneObject? UnlockScreen;
    public TextElement? stealInput;
    public TextElement? loadingText;
    public ProgressFill? loadingImage;
    public SceneObject? minecraftButton;
    public SceneObject? ReloadButton;
    public SceneObject? internetconnectionPopup;
    public PixelImage? onlineskin;

    /// <summary>The store's web address; the rating page is this followed by "store/apps/details?id=" and <see cref="appPackageId"/>.</summary>
    [Setting]
    public string storeUrl = "https://play.google.com/";

    /// <summary>The app's own package id on the store.</summary>
    [Setting]
    public string appPackageId = "org.skinbrowser.app";

    /// <summary>Number of controller starts, kept in the preferences store.</summary>
    public int TimePlay
    {
        get => Services.Prefs.GetInt(TimePlayKey, 0);
        set => Services.Prefs.SetInt(TimePlayKey, value);
    }

    /// <summary>Nonzero once the user has chosen to rate the app, kept in the preferences store.</summary>
    public int RateGive
    {
        get => Services.Prefs.GetInt(RateGiveKey, 0);
        set => Services.Prefs.SetInt(RateGiveKey, value);
    }

    public string RatePageUrl => storeUrl + "store/apps/details?id=" + Uri.EscapeDataString(appPackageId);

    protected override void OnCreate()
    {
        SingleInstance.TryRegister(ref instance, this);
        startTime = Clock.Time;
        onWelcome = true;
        UseConfiguredExportFolders();
    }

    protected override void OnStart()
    {
        Welcome();
        TimePlay = TimePlay + 1;
    }

    protected override void OnFrame()
    {
        if (!onWelcome)
        {
            return;
        }
        var progress = WelcomeProgress();
        var arrived = CatalogueArrived();
        if (progress >= 100)
        {
            SetText(loadingText, "Please Tap to Continue");
            if (!Input.TapBegan)
            {
                return;
            }
            if (arrived)
            {
                EnterBrowser();
            }
            else
            {
                Toast("Data is not loaded yet");
                ReloadButton?.SetActive(true);
            }
            return;
        }
        if (Input.TapBegan)
        {
            TestConnection();
        }
        var shown = arrived ? progress : Math.Min(progress, 95);
        SetText(loadingText, "LOADING . . " + shown.ToString(CultureInfo.InvariantCulture) + " %");
        if (loadingImage is not null)
        {
            loadingImage.Fill = shown / 100f;
        }
    }

    public void Welcome()
    {
        HideAllPanels();
        HideIndexViews();
        HideShowViews();
        welcomePanel?.SetActive(true);
    }

    public void HandleRatingSystem()
    {
        if (TimePlay % 3 == 0 && RateGive == 0)
        {
            ratingPanel?.SetActive(true);
        }
    }

    public void Rate()
    {
        RateGive = 1;
        OpenWebAddress(RatePageUrl);
        CloseRatingPanel();
    }

    public void CloseRatingPanel() => ratingPanel?.SetActive(false);

    public void CheckInterNetConnection()
    {
        var manager = InternetCheckingManager.Instance;
        var reachable = SingleInstance.IsLive(manager) && manager!.isInternetAvilable;
        internetconnectionPopup?.SetActive(!reachable);
    }

    /// <summary>
    /// The no-connection notice's retry: a reachability test whose answer shows or hides the notice at once,
    /// rather than at the next tick of the repeating check, so that the press is seen to do something.
    /// </summary>
    public void RetryConnection() => RetryConnection(null);

    /// <summary>The retry, telling <paramref name="answered"/> once the notice follows the answer; false when no test could start.</summary>
    public bool RetryConnection(Action? answered)
    {
        var manager = InternetCheckingManager.Instance;
        if (!SingleInstance.IsLive(manager))
        {
            return false;
        }
        return manager!.CheckInternetNow(_ =>
        {
            if (!IsDestroyed)
            {
                CheckInterNetConnection();
            }
            answered?.Invoke();
        });
    }

    public void Reload() => Scene.RequestReload();

    public void HideAllPanels()
    {
        indexPanel?.SetActive(false);
        showPanel?.SetActive(false);
        exportPanel?.SetActive(false);
        alertPanel?.SetActive(false);
        stealPanel?.SetActive(false);
        waitingPanel?.SetActive(false);
        welcomePanel?.SetActive(false);
        ratingPanel?.SetActive(false);
        privacyButton?.SetActive(false);
        ShareButton?.SetActive(false);
    }

    public void ShowIndexViews() => SetIndexViews(true);

    public void HideIndexViews() => SetIndexViews(false);

    public void ShowShowViews() => SetShowViews(true);

    public void HideShowViews() => SetShowViews(false);

    public void ShowTopControls() => SetTopControls(true);

    public void HideTopControls() => SetTopControls(false);

    public void ShowAlertPanel(string message, bool danger)
    {
        if (alertMessage is not null)
        {
            alertMessage.Text = message;
            alertMessage.Color = danger ? Rgba.Red : Rgba.Black;
        }
        alertPanel?.SetActive(true);
    }

    public void HideAlertPanel() => alertPanel?.SetActive(false);

    public void ShowWaitingPanel() => waitingPanel?.SetActive(true);

    public void HideWaitingPanel() => waitingPanel?.SetActive(false);

    /// <summary>The welcome screen's progress in whole percent, from the time since creation alone.</summary>
    private int WelcomeProgress()
    {
        // A loading time of zero or less means there is nothing to wait for, rather than a division by zero.
        if (loadingTime <= 0)
        {
            return 100;
        }
        var ratio = (Clock.Time - startTime) / loadingTime * 100f;
        return ratio >= int.MaxValue ? int.MaxValue : (int)ratio;
    }

    internal static bool CatalogueArrived()
    {
        var catalogue = SkinPackManager.Instance;
        return SingleInstance.IsLive(catalogue) && catalogue!.skinPackDataArrived;
    }

    private void EnterBrowser()
    {
        onWelcome = false;
        IndexSkins();
        HandleRatingSystem();
        InvokeRepeating(CheckInterNetConnection, 5, 10);
        ReloadButton?.SetActive(false);
    }

    private void TestConnection()
    {
        var manager = InternetCheckingManager.Instance;
        if (!SingleInstance.IsLive(manager) || !SingleInstance.IsLive(manager!._connectionTester))
        {
            // Without a tester there is no answer to wait for, which is what an unreachable network gives.
            OnConnectionTested(false);
            return;
        }
        manager._connectionTester!.TestInternet(OnConnectionTested);
    }

    private void OnConnectionTested(bool hasInternet)
    {
        // A ping answers up to its time limit later, by when the user may have entered the browser with the
        // catalogue in hand; "Data is not loaded" would then be untrue, and the no-connection notice covers it.
        if (IsDestroyed || !onWelcome)
        {
            return;
        }
        if (!hasInternet)
        {
            Toast("Data is not loaded");
            ReloadButton?.SetActive(true);
            return;
        }
        if (!CatalogueArrived())
        {
            Toast("Data is not loaded");
        }
    }

    private void SetIndexViews(bool on)
    {
        indexPanel?.SetActive(on);
        charactersGrid?.SetActive(on);
        indexGrid?.SetActive(on);
        privacyButton?.SetActive(on);
        ShareButton?.SetActive(on);
    }

    private void SetShowViews(bool on)
    {
        showPanel?.SetActive(on);
        if (characterShow is not null && !characterShow.IsDestroyed)
        {
            characterShow.Owner.SetActive(on);
        }
    }

    private void SetTopControls(bool on)
    {
        indexStealButton?.SetActive(on);
        indexFavButton?.SetActive(on);
    }

    private static void Toast(string text)
    {
        var toasts = ToastManager.Instance;
        if (SingleInstance.IsLive(toasts))
        {
            toasts!.ShowTost(text);
        }
    }

    private static void PlayClick()
    {
        var sounds = SoundManager.instance;
        if (SingleInstance.IsLive(sounds))
        {
            sounds!.PlayButtonSound();
        }
    }

    private static void SetText(TextElement? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
