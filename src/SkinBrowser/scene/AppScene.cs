using System.Numerics;
using KestrelSdk;
using Managers;
using SkinBrowser.Catalogue;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Push;

namespace SkinBrowser.Scenes;

/// <summary>
/// Builds the app's one scene, portrait 540x960: the welcome screen, the grid screen and detail view
/// containers, the overlays (export, player name, unlock offer, alert, rating, waiting, no connection), the
/// toasts, in developer mode the developer panel, and over everything the permission question. Objects carry
/// the names of the controller's fields; buttons are named after the operation they call. Drawing order is
/// creation order, so overlays come last.
/// </summary>
public static class AppScene
{
    public const float TopBarHeight = 88;

    /// <summary>The banner's 50 and a margin under it that also covers the title's lowest pixels.</summary>
    public const float BannerStripHeight = 62;

    public static void Build(Scene scene)
    {
        // First, so that every download and log line of the scene sees the configured bounds.
        scene.CreateObject(nameof(InputLimits)).AddComponent<InputLimits>();
        // The SDK root is a root of its own: the first one is kept across reloads, a reload's copy removes itself.
        // The ad controller lives on the SDK root's object, so that it outlives reloads with it.
        var sdk = scene.CreateObject(nameof(KestrelSdkManager));
        sdk.AddComponent<KestrelSdkManager>();
        var ads = sdk.AddComponent<KestrelAd>();
        var managers = scene.CreateObject("managers");
        var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
        canvas.AddComponent<Canvas>();
        // Every panel of the app lies inside the screen's safe area, clear of a phone's notch and bars.
        var screen = scene.CreateObject("safeArea", canvas, RectNode.Fill());
        screen.AddComponent<SafeArea>();
        var context = new AppSceneContext(scene, screen, managers);

        context.Theme = AppTheme.AddManager(context);
        BuildManagers(context);
        BuildGround(context);
        BuildTopBar(context);
        BindBannerImage(ads, context.BannerImage);
        BuildGridScreen(context);
        BuildDetailView(context);
        BuildWelcome(context);
        BuildExportPanel(context);
        BuildStealPanel(context);
        BuildUnlockScreen(context);
        // The rating prompt follows an export's alert; the alert is drawn over it so that the outcome is read first.
        BuildRatingPanel(context);
        BuildAlertPanel(context);
        BuildWaitingPanel(context);
        BuildConnectionNotice(context);
        GridScreen.Build(context);
        DetailScreen.Build(context);
        StealScreen.Build(context);
        BuildDeveloperPanel(context);
        BuildToasts(context);
        PermissionDialog.Build(context);
        AppTheme.Collect(context.Theme, canvas);
    }

    public static void BuildManagers(AppSceneContext c)
    {
        var scene = c.Scene;
        var controllerObject = scene.CreateObject("SceneManager", c.Managers);
        c.Storage = controllerObject.AddComponent<StorageManager>();
        c.Controller = controllerObject.AddComponent<SceneManager>();
        c.Controller.storageManager = c.Storage;

        var catalogueObject = scene.CreateObject("SkinPackManager", c.Managers);
        c.Catalogue = catalogueObject.AddComponent<SkinPackManager>();
        c.BatchTool = catalogueObject.AddComponent<RenameAndDownload>();

        c.Internet = scene.CreateObject("InternetCheckingManager", c.Managers).AddComponent<InternetCheckingManager>();
        c.Toasts = scene.CreateObject("ToastManager", c.Managers).AddComponent<ToastManager>();

        var soundObject = scene.CreateObject("SoundManager", c.Managers);
        c.Sounds = soundObject.AddComponent<SoundManager>();
        c.Sounds.audioSource = soundObject.AddComponent<AudioSource>();

        scene.CreateObject(nameof(PushNotificationManagerScript), c.Managers).AddComponent<PushNotificationManagerScript>();
    }

    /// <summary>
    /// Hands the ad controller the strip under the banner. A controller that outlived a reload keeps its place
    /// on the SDK root's object while the strip is built anew with the scene, so it takes the new strip, shown
    /// as its old one was.
    /// </summary>
    public static void BindBannerImage(KestrelAd fresh, SceneObject strip)
    {
        fresh.bannerImage = strip;
        var kept = KestrelAd.Instance;
        if (SingleInstance.IsLive(kept) && kept != fresh)
        {
            strip.SetActive(kept!.bannerImage?.ActiveSelf ?? false);
            kept.bannerImage = strip;
        }
    }

    public static void BuildGround(AppSceneContext c)
    {
        var ground = c.Scene.CreateObject("background", c.Canvas, RectNode.Fill());
        UiKit.Panel(ground, Palette.Ground, 0);
        var art = ground.AddComponent<ImageElement>();
        art.Image = PixelArt.SlateGround();
    }

    public static void BuildTopBar(AppSceneContext c)
    {
        var scene = c.Scene;
        var bar = scene.CreateObject("topBar", c.Canvas, RectNode.Band(0, TopBarHeight));
        UiKit.Panel(bar, Palette.Bar, 0);
        var grassLine = scene.CreateObject("topBarGrass", bar, RectNode.Band(0, 6, fromBottom: true));
        UiKit.Panel(grassLine, Palette.Grass, 0);
        c.Controller.header = UiKit.Label(scene, bar, "header", RectNode.Fill(110, 0, 110, 6), "Browse Skins", 34, shadow: true);
        // The strip the ad SDK's banner is drawn on: it covers the title while a banner is up, and no more.
        c.BannerImage = UiKit.Node(scene, bar, "bannerImage", RectNode.Band(0, BannerStripHeight), active: false);
        UiKit.Panel(c.BannerImage, Palette.Bar, 0);
        c.Controller.indexStealButton = UiKit.Node(scene, bar, "indexStealButton",
            RectNode.At(new Vector2(0, 0.5f), new Vector2(14, -3), new Vector2(84, 60)), active: false);
        c.Controller.indexFavButton = UiKit.Node(scene, bar, "indexFavButton",
            RectNode.At(new Vector2(1, 0.5f), new Vector2(-14, -3), new Vector2(84, 60)), active: false);
        c.Controller.indexFavActive = UiKit.Node(scene, c.Controller.indexFavButton, "indexFavActive", RectNode.Fill(), active: false);
    }

    /// <summary>The grid screen's containers; the grid itself (figures, captions, stars, paging) goes inside them.</summary>
    public static void BuildGridScreen(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var panel = UiKit.Node(scene, c.Canvas, "indexPanel", RectNode.Fill(0, TopBarHeight, 0, 0), active: false);
        controller.indexPanel = panel;
        controller.charactersGrid = UiKit.Node(scene, panel, "charactersGrid", RectNode.Fill(12, 12, 12, 178));
        controller.indexGrid = UiKit.Node(scene, panel, "indexGrid", RectNode.Fill(12, 12, 12, 178));
        controller.pageText = UiKit.Label(scene, panel, "pageText", RectNode.Band(142, 36, fromBottom: true), "PAGE 1", 26, Palette.Muted, shadow: true);
        c.PageControls = UiKit.Node(scene, panel, "pageControls", RectNode.Band(70, 68, fromBottom: true, sideMargin: 16));
        controller.privacyButton = UiKit.Node(scene, c.Canvas, "privacyButton",
            RectNode.At(new Vector2(0, 1), new Vector2(16, -14), new Vector2(150, 44)), active: false);
        controller.ShareButton = UiKit.Node(scene, c.Canvas, "ShareButton",
            RectNode.At(new Vector2(1, 1), new Vector2(-16, -14), new Vector2(150, 44)), active: false);
    }

    /// <summary>The detail view's containers; the large figure and the favourite and export controls go inside.</summary>
    public static void BuildDetailView(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var panel = UiKit.Node(scene, c.Canvas, "showPanel", RectNode.Fill(0, TopBarHeight, 0, 0), active: false);
        controller.showPanel = panel;
        c.CharacterShowArea = UiKit.Node(scene, panel, "characterShowArea", RectNode.Fill(40, 24, 40, 250));
        controller.showNumberText = UiKit.Label(scene, panel, "showNumberText", RectNode.Band(200, 44, fromBottom: true), "", 34, shadow: true);
        controller.favIcon = UiKit.Node(scene, panel, "favIcon",
            RectNode.At(new Vector2(1, 0), new Vector2(-40, 30), new Vector2(56, 56)), active: false);
        UiKit.Image(scene, controller.favIcon, "favIconStar", RectNode.Fill(), PixelArt.Star());
        controller.showFavButton = UiKit.Node(scene, panel, "showFavButton",
            RectNode.At(new Vector2(0, 1), new Vector2(24, -110), new Vector2(150, 64)), active: false);
        c.ShowControls = UiKit.Node(scene, panel, "showControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 24));
    }

    public static void BuildWelcome(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var panel = UiKit.Node(scene, c.Canvas, "welcomePanel", RectNode.Fill(), active: false);
        controller.welcomePanel = panel;
        UiKit.Panel(panel, Palette.Ground, 0).RaycastTarget = true;
        panel.AddComponent<ImageElement>().Image = PixelArt.SlateGround();

        var glow = scene.CreateObject("logoBack", panel, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(196, 196)));
        UiKit.Panel(glow, Palette.PanelInset, 14, 4);
        UiKit.Image(scene, glow, "logo", RectNode.Fill(18, 18, 18, 18), PixelArt.GrassBlock());
        UiKit.Label(scene, panel, "title", RectNode.Band(380, 70), "BLOCK SKINS", 64, shadow: true);
        UiKit.Label(scene, panel, "subtitle", RectNode.Band(452, 32), "Skins for your blocky hero", 24, Palette.Muted);

        var frame = scene.CreateObject("loadingFrame", panel, RectNode.Band(640, 40, sideMargin: 70));
        UiKit.Panel(frame, Palette.PanelInset, 6, 3);
        var fill = scene.CreateObject("loadingImage", frame, RectNode.Fill(5, 5, 5, 5)).AddComponent<ProgressFill>();
        fill.Color = Palette.Grass;
        fill.BackColor = Rgba.Clear;
        fill.CornerRadius = 3;
        controller.loadingImage = fill;
        controller.loadingText = UiKit.Label(scene, panel, "loadingText", RectNode.Band(694, 36), "LOADING . . 0 %", 26, shadow: true);

        var reload = UiKit.Button(scene, panel, "ReloadButton", RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 748), new Vector2(240, 68)),
            "RELOAD", onPress: controller.Reload);
        reload.Owner.SetActive(false);
        controller.ReloadButton = reload.Owner;
        UiKit.Label(scene, panel, "welcomeFooter", RectNode.Band(20, 28, fromBottom: true), "Tap anywhere once loading is done", 20, Palette.Muted);
    }

    public static void BuildExportPanel(AppSceneContext c)
    {
        var layer = UiKit.Modal(c.Scene, c.Canvas, "exportPanel", new Vector2(460, 420), out var card);
        UiKit.Label(c.Scene, card, "exportTitle", RectNode.Band(20, 44), "Use this skin", 34, shadow: true);
        c.ExportChoices = UiKit.Node(c.Scene, card, "exportChoices", RectNode.Fill(24, 80, 24, 24));
        c.Controller.exportPanel = layer;
    }

    public static void BuildStealPanel(AppSceneContext c)
    {
        var scene = c.Scene;
        var layer = UiKit.Modal(scene, c.Canvas, "stealPanel", new Vector2(470, 340), out var card);
        UiKit.Label(scene, card, "stealTitle", RectNode.Band(20, 44), "Skin by player name", 32, shadow: true);
        UiKit.Label(scene, card, "stealHint", RectNode.Band(68, 30, sideMargin: 24), "Type a player's name to fetch their skin", 20, Palette.Muted);
        var field = scene.CreateObject("stealField", card, RectNode.Band(116, 64, sideMargin: 28));
        UiKit.Panel(field, Palette.PanelInset, 6, 3);
        var input = field.AddComponent<TextInputElement>();
        var display = UiKit.Label(scene, field, "stealInput", RectNode.Fill(14, 0, 14, 0), "", 28, align: TextAlign.Left);
        input.Display = display;
        input.Placeholder = "Player name";
        input.MaxLength = 16;
        c.StealControls = UiKit.Node(scene, card, "stealControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 28));
        c.Controller.stealPanel = layer;
        c.Controller.stealInput = display;
    }

    public static void BuildUnlockScreen(AppSceneContext c)
    {
        var scene = c.Scene;
        var layer = UiKit.Modal(scene, c.Canvas, "UnlockScreen", new Vector2(460, 400), out var card);
        UiKit.Image(scene, card, "unlockStar", RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(72, 72)), PixelArt.Star());
        UiKit.Label(scene, card, "unlockTitle", RectNode.Band(108, 44), "Locked skin", 34, shadow: true);
        UiKit.Label(scene, card, "unlockText", RectNode.Band(156, 70, sideMargin: 30), "Watch a short video to unlock this skin for good.", 22, Palette.Muted);
        c.UnlockControls = UiKit.Node(scene, card, "unlockControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 28));
        c.Controller.UnlockScreen = layer;
    }

    public static void BuildAlertPanel(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        // A light card, so that the message reads in both of its colours (red and black).
        var layer = UiKit.Modal(scene, c.Canvas, "alertPanel", new Vector2(440, 330), out var card, Palette.Paper);
        controller.alertMessage = UiKit.Label(scene, card, "alertMessage", RectNode.Fill(26, 28, 26, 190), "", 30, Rgba.Black);
        UiKit.Button(scene, card, "HideAlertPanel", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(200, 64)), "OK",
            onPress: controller.HideAlertPanel);
        var minecraft = UiKit.Button(scene, card, "minecraftButton", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 64)),
            "OPEN MCPE", ButtonStyle.Secondary, controller.OnCLickOpenMineCraft);
        minecraft.Owner.SetActive(false);
        controller.minecraftButton = minecraft.Owner;
        controller.alertPanel = layer;
    }

    public static void BuildRatingPanel(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var layer = UiKit.Modal(scene, c.Canvas, "ratingPanel", new Vector2(460, 420), out var card);
        UiKit.Label(scene, card, "ratingTitle", RectNode.Band(26, 44), "Enjoying the skins?", 34, shadow: true);
        var stars = scene.CreateObject("ratingStars", card, RectNode.Band(88, 56, sideMargin: 80));
        for (var i = 0; i < 5; i++)
        {
            UiKit.Image(scene, stars, "ratingStar" + i, UiKit.RowSlot(i, 5, 8), PixelArt.Star());
        }
        UiKit.Label(scene, card, "ratingText", RectNode.Band(160, 64, sideMargin: 30), "A rating on the store helps us add more skins.", 22, Palette.Muted);
        UiKit.Button(scene, card, "Rate", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(300, 68)), "RATE NOW",
            onPress: controller.Rate);
        UiKit.Button(scene, card, "CloseRatingPanel", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(300, 60)), "LATER",
            ButtonStyle.Secondary, controller.CloseRatingPanel, 24);
        controller.ratingPanel = layer;
    }

    public static void BuildWaitingPanel(AppSceneContext c)
    {
        var layer = UiKit.Modal(c.Scene, c.Canvas, "waitingPanel", new Vector2(360, 150), out var card);
        UiKit.Label(c.Scene, card, "waitingText", RectNode.Fill(), "Please wait...", 30, shadow: true);
        c.Controller.waitingPanel = layer;
    }

    /// <summary>A banner over the top of whatever screen is on show; it follows the reachability flag.</summary>
    public static void BuildConnectionNotice(AppSceneContext c)
    {
        var scene = c.Scene;
        var notice = UiKit.Node(scene, c.Canvas, "internetconnectionPopup", RectNode.Band(TopBarHeight + 10, 118, sideMargin: 16), active: false);
        UiKit.Panel(notice, Palette.DangerEdge, 10, 3);
        UiKit.Label(scene, notice, "internetconnectionTitle", RectNode.Fill(18, 10, 150, 62), "No internet connection", 26, align: TextAlign.Left, shadow: true);
        UiKit.Label(scene, notice, "internetconnectionText", RectNode.Fill(18, 54, 150, 14), "Skins load again once you are back online.", 19,
            Palette.Paper, TextAlign.Left);
        UiKit.Button(scene, notice, "RetryConnection", RectNode.At(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(120, 60)), "RETRY",
            ButtonStyle.Secondary, c.Controller.RetryConnection, 22);
        c.Controller.internetconnectionPopup = notice;
    }

    /// <summary>
    /// Controls of a developer build: the catalogue upload and the skin file batch tool, on a card that a tab at
    /// the screen's right edge opens and closes, so that it covers nothing while it is not needed.
    /// </summary>
    public static void BuildDeveloperPanel(AppSceneContext c)
    {
        if (!c.Scene.Services.DeveloperMode)
        {
            return;
        }
        var scene = c.Scene;
        var root = scene.CreateObject("developer", c.Canvas, RectNode.Fill());
        var panel = UiKit.Node(scene, root, "developerPanel", RectNode.At(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(470, 216)), active: false);
        UiKit.Panel(panel, Palette.PanelInset.WithAlpha(0.97f), 10, 3, Palette.Gold).RaycastTarget = true;
        UiKit.Label(scene, panel, "developerTitle", RectNode.Band(12, 30), "DEVELOPER", 24, Palette.Gold, shadow: true);
        UiKit.Button(scene, panel, "UploadAllDataToServer", RectNode.Band(56, 62, sideMargin: 24), "UPLOAD CATALOGUE", ButtonStyle.Secondary,
            c.Catalogue.UploadAllDataToServer, 22);
        UiKit.Button(scene, panel, "RenameAndReallocate", RectNode.Band(132, 62, sideMargin: 24), "RENAME SKIN FILES", ButtonStyle.Secondary,
            c.BatchTool.RenameAndReallocate, 22);
        var tab = scene.CreateObject("developerToggle", root, RectNode.At(new Vector2(1, 0.5f), new Vector2(4, 0), new Vector2(40, 96)));
        UiKit.Panel(tab, Palette.PanelInset, 6, 3, Palette.Gold);
        UiKit.Label(scene, tab, "developerToggleText", RectNode.Fill(0, 0, 4, 0), "D\nE\nV", 18, Palette.Gold);
        tab.AddComponent<ButtonElement>().AddHandler(() => panel.SetActive(!panel.ActiveSelf));
    }

    /// <summary>
    /// The toasts' layer reaches from below the top bar to the bottom, so a toast at its usual place, 300 below
    /// the layer's centre, sits near the foot of the screen, clear of the welcome screen's controls.
    /// </summary>
    public static void BuildToasts(AppSceneContext c)
    {
        var scene = c.Scene;
        var layer = scene.CreateObject("toasts", c.Canvas, RectNode.Fill(0, 160, 0, 0));
        var template = UiKit.Node(scene, layer, "toast", RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 66)), active: false);
        UiKit.Panel(template, Palette.Bar.WithAlpha(0.94f), 10, 3, Palette.Grass);
        UiKit.Label(scene, template, "toastText", RectNode.Fill(16, 4, 16, 4), "", 24, shadow: true);
        c.Toasts.tostObject = template;
        c.Toasts.tostParent = layer;
    }
}
