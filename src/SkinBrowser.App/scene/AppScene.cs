using System.Numerics;
using KestrelSdk;
using Managers;
using SkinBrowser.About;
using SkinBrowser.Catalogue;
using SkinBrowser.Detail;
using SkinBrowser.Export;
using SkinBrowser.Grid;
using SkinBrowser.MySkins;
using SkinBrowser.Net;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Player;
using SkinBrowser.Push;
using SkinBrowser.Unlock;
using SkinBrowser.Welcome;

namespace SkinBrowser.Scenes;

/// <summary>
/// Builds the app's one scene, portrait 540x960: the welcome screen, the grid screen and detail view
/// containers, the overlays (export, player name, unlock offer, alert, rating, waiting, no connection), the
/// toasts, in developer mode the developer panel, and over everything the permission question. Objects carry
/// the names the controller's screens know them by; buttons are named after the operation they call. Drawing
/// order is creation order, so overlays come last. Each screen's component is given the context here, before
/// any of them is created.
/// </summary>
public static class AppScene
{
    public const float TopBarHeight = 88;

    /// <summary>The standard banner's height: the strip it is drawn on.</summary>
    public const float BannerStripHeight = 50;

    /// <summary>The top bar's controls: the magnifier at the left, MY SKINS and the star at the right.</summary>
    public static readonly Vector2 TopControlSize = new(68, 60);

    public const float TopControlMargin = 14;
    public const float TopControlGap = 6;

    /// <summary>The title's place in the top bar, between the magnifier and MY SKINS, below <paramref name="top"/>.</summary>
    private static RectNode TitleRect(float top) =>
        RectNode.Fill(TopControlMargin + TopControlSize.X + 6, top, TopControlMargin + 2 * TopControlSize.X + TopControlGap + 6, 6);

    /// <summary>Sized so that the longest title, "Favorited Skins", fits between the controls.</summary>
    public const float TitleFontSize = 30;

    public static void Build(Scene scene)
    {
        // First, so that every download and log line of the scene sees the configured bounds.
        scene.CreateObject(nameof(InputLimits)).AddComponent<InputLimits>();
        // The SDK root is a root of its own: the first one is kept across reloads, a reload's copy removes itself.
        // The ad controller lives on the SDK root's object, so that it outlives reloads with it.
        var sdk = scene.CreateObject(nameof(KestrelSdkManager));
        var sdkRoot = sdk.AddComponent<KestrelSdkManager>();
        var ads = sdk.AddComponent<KestrelAd>();
        var managers = scene.CreateObject("managers");
        var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
        // Laid out for a portrait screen, the browser keeps that shape in a wide window, with a large viewer beside it.
        canvas.AddComponent<Canvas>().Part = CanvasPart.Column;
        // Every panel of the app lies inside the screen's safe area, clear of a phone's notch and bars.
        var screen = scene.CreateObject("safeArea", canvas, RectNode.Fill());
        screen.AddComponent<SafeArea>();
        var context = new AppSceneContext(scene, screen, managers);

        // After a reload the SDK root and the ad controller kept from the first load are the live ones; this
        // load's copies give way to them when they are created.
        context.Sdk = SingleInstance.IsLive(KestrelSdkManager.Instance) ? KestrelSdkManager.Instance! : sdkRoot;
        context.Ads = SingleInstance.IsLive(KestrelAd.Instance) ? KestrelAd.Instance! : ads;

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
        BuildStealNotice(context);
        context.Ads.Unlocks = context.Unlock;
        context.Ads.Toasts = context.Toasts;
        GridScreen.Build(context);
        DetailScreen.Build(context);
        StealScreen.Build(context);
        PromoScreen.Build(context);
        BuildDeveloperPanel(context);
        BuildToasts(context);
        var question = PermissionDialog.Build(context);
        AppTheme.Collect(context.Theme, canvas, question);
        BuildSkinPreview(context);
    }

    /// <summary>The large viewer beside the browser, a canvas of its own that has room only in a wide window.</summary>
    public static void BuildSkinPreview(AppSceneContext c)
    {
        var scene = c.Scene;
        var root = scene.CreateObject("skinPreview", null, RectNode.Fill());
        root.AddComponent<Canvas>().Part = CanvasPart.Beside;
        var preview = root.AddComponent<App.SkinPreview>();
        preview.Welcome = c.Welcome;
        preview.Grid = c.Grid;
        preview.Detail = c.Detail;
        UiKit.Panel(root, Palette.Ground, 0);
        root.AddComponent<ImageElement>().Image = PixelArt.SlateGround();
        var stage = UiKit.Card(scene, root, "skinPreviewStage", RectNode.Fill(12, 24, 24, 24), Palette.PanelInset);
        var figure = DetailScreen.LargeFigure(scene, scene.CreateObject("skinPreviewViewport", stage, RectNode.Fill(6, 6, 6, 70)), "skinPreviewFigure");
        preview.Figure = figure;
        preview.Caption = UiKit.Label(scene, stage, "skinPreviewCaption", RectNode.Band(12, 50, fromBottom: true), "", 34, shadow: true);
        preview.Stage = stage;
        preview.Hint = UiKit.Label(scene, root, "skinPreviewHint", RectNode.Fill(24, 0, 24, 0), "Point at a skin to see it here", 24, Palette.Muted).Owner;
        stage.SetActive(false);
        preview.Hint.SetActive(false);
    }

    public static void BuildManagers(AppSceneContext c)
    {
        var scene = c.Scene;
        var controllerObject = scene.CreateObject("SceneManager", c.Managers);
        c.Storage = controllerObject.AddComponent<StorageManager>();
        c.Controller = AddScreen<SceneManager>(c, controllerObject);
        c.Welcome = AddScreen<WelcomeScreen>(c, controllerObject);
        c.Grid = AddScreen<SkinGrid>(c, controllerObject);
        c.Detail = AddScreen<SkinDetail>(c, controllerObject);
        c.Export = AddScreen<SkinExport>(c, controllerObject);
        c.Player = AddScreen<PlayerSkinFetch>(c, controllerObject);
        c.Rating = AddScreen<RatingPrompt>(c, controllerObject);
        c.Links = AddScreen<AppLinks>(c, controllerObject);

        var catalogueObject = scene.CreateObject("SkinPackManager", c.Managers);
        c.Catalogue = catalogueObject.AddComponent<SkinPackManager>();
        c.BatchTool = catalogueObject.AddComponent<RenameAndDownload>();

        c.Internet = scene.CreateObject("InternetCheckingManager", c.Managers).AddComponent<InternetCheckingManager>();
        c.Toasts = scene.CreateObject("ToastManager", c.Managers).AddComponent<ToastManager>();
        c.Importer = scene.CreateObject(nameof(SkinImporter), c.Managers).AddComponent<SkinImporter>();

        var soundObject = scene.CreateObject("SoundManager", c.Managers);
        c.Sounds = soundObject.AddComponent<SoundManager>();
        c.Sounds.audioSource = soundObject.AddComponent<AudioSource>();

        scene.CreateObject(nameof(PushNotificationManagerScript), c.Managers).AddComponent<PushNotificationManagerScript>();
    }

    /// <summary>A screen's component on <paramref name="holder"/>, given the context before it is created.</summary>
    public static T AddScreen<T>(AppSceneContext c, SceneObject holder) where T : ScreenComponent, new()
    {
        var screen = holder.AddComponent<T>();
        screen.Attach(c);
        return screen;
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
        // The strip the ad SDK's banner is drawn on; while it is up the title sits below the banner.
        c.BannerImage = UiKit.Node(scene, bar, "bannerImage", RectNode.Band(0, BannerStripHeight), active: false);
        UiKit.Panel(c.BannerImage, Palette.Bar, 0);
        var header = UiKit.Label(scene, bar, "header", TitleRect(0), SkinGrid.BrowseTitle, TitleFontSize, shadow: true);
        c.Header = header;
        var title = bar.AddComponent<TitleUnderBanner>();
        title.Title = header;
        title.Strip = c.BannerImage;
        title.Normal = TitleRect(0);
        title.Compact = TitleRect(BannerStripHeight);
        title.NormalFontSize = header.FontSize;
        c.Panels.IndexStealButton = UiKit.Node(scene, bar, "indexStealButton",
            RectNode.At(new Vector2(0, 0.5f), new Vector2(TopControlMargin, -3), TopControlSize), active: false);
        var favourites = UiKit.Node(scene, bar, "indexFavButton",
            RectNode.At(new Vector2(1, 0.5f), new Vector2(-TopControlMargin, -3), TopControlSize), active: false);
        c.Panels.IndexFavButton = favourites;
        var mySkins = UiKit.Node(scene, bar, "MySkins",
            RectNode.At(new Vector2(1, 0.5f), new Vector2(-TopControlMargin - TopControlSize.X - TopControlGap, -3), TopControlSize), active: false);
        c.Panels.MySkinsButton = mySkins;
        c.MySkinsActive = UiKit.Node(scene, mySkins, "mySkinsActive", RectNode.Fill(), active: false);
        c.IndexFavActive = UiKit.Node(scene, favourites, "indexFavActive", RectNode.Fill(), active: false);
    }

    /// <summary>The grid screen's containers; the grid itself (figures, captions, stars, paging) goes inside them.</summary>
    public static void BuildGridScreen(AppSceneContext c)
    {
        var scene = c.Scene;
        var panels = c.Panels;
        var panel = UiKit.Node(scene, c.Canvas, "indexPanel", RectNode.Fill(0, TopBarHeight, 0, 0), active: false);
        panels.IndexPanel = panel;
        panels.CharactersGrid = UiKit.Node(scene, panel, "charactersGrid", RectNode.Fill(12, 12, 12, 178));
        panels.IndexGrid = UiKit.Node(scene, panel, "indexGrid", RectNode.Fill(12, 12, 12, 178));
        c.PageText = UiKit.Label(scene, panel, "pageText", RectNode.Band(142, 36, fromBottom: true), "PAGE 1", 26, Palette.Muted, shadow: true);
        c.PageControls = UiKit.Node(scene, panel, "pageControls", RectNode.Band(70, 68, fromBottom: true, sideMargin: 16));
        panels.PrivacyButton = UiKit.Node(scene, c.Canvas, "privacyButton",
            RectNode.At(new Vector2(0, 1), new Vector2(16, -14), new Vector2(150, 44)), active: false);
        panels.ShareButton = UiKit.Node(scene, c.Canvas, "ShareButton",
            RectNode.At(new Vector2(1, 1), new Vector2(-16, -14), new Vector2(150, 44)), active: false);
    }

    /// <summary>The detail view's containers; the large figure and the favourite and export controls go inside.</summary>
    public static void BuildDetailView(AppSceneContext c)
    {
        var scene = c.Scene;
        var panel = UiKit.Node(scene, c.Canvas, "showPanel", RectNode.Fill(0, TopBarHeight, 0, 0), active: false);
        c.Panels.ShowPanel = panel;
        c.CharacterShowArea = UiKit.Node(scene, panel, "characterShowArea", RectNode.Fill(40, 24, 40, 250));
        c.ShowNumberText = UiKit.Label(scene, panel, "showNumberText", RectNode.Band(200, 44, fromBottom: true), "", 34, shadow: true);
        var favIcon = UiKit.Node(scene, panel, "favIcon",
            RectNode.At(new Vector2(1, 0), new Vector2(-40, 30), new Vector2(56, 56)), active: false);
        c.FavIcon = favIcon;
        UiKit.Image(scene, favIcon, "favIconStar", RectNode.Fill(), PixelArt.Star());
        c.ShowFavButton = UiKit.Node(scene, panel, "showFavButton",
            RectNode.At(new Vector2(0, 1), new Vector2(24, -110), new Vector2(150, 64)), active: false);
        c.ShowControls = UiKit.Node(scene, panel, "showControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 24));
    }

    public static void BuildWelcome(AppSceneContext c)
    {
        var scene = c.Scene;
        var panel = UiKit.Node(scene, c.Canvas, "welcomePanel", RectNode.Fill(), active: false);
        c.Panels.WelcomePanel = panel;
        UiKit.Panel(panel, Palette.Ground, 0).RaycastTarget = true;
        panel.AddComponent<ImageElement>().Image = PixelArt.SlateGround();

        var glow = scene.CreateObject("logoBack", panel, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(196, 196)));
        UiKit.Panel(glow, Palette.PanelInset, 14, 4);
        UiKit.Image(scene, glow, "logo", RectNode.Fill(18, 18, 18, 18), PixelArt.GrassBlock());
        UiKit.Label(scene, panel, "title", RectNode.Band(380, 70), "SKIN BROWSER", 64, shadow: true);
        UiKit.Label(scene, panel, "subtitle", RectNode.Band(452, 32), "Skins for your blocky hero", 24, Palette.Muted);

        var frame = scene.CreateObject("loadingFrame", panel, RectNode.Band(640, 40, sideMargin: 70));
        UiKit.Panel(frame, Palette.PanelInset, 6, 3);
        var fill = scene.CreateObject("loadingImage", frame, RectNode.Fill(5, 5, 5, 5)).AddComponent<ProgressFill>();
        fill.Color = Palette.Grass;
        fill.BackColor = Rgba.Clear;
        fill.CornerRadius = 3;
        c.LoadingImage = fill;
        c.LoadingText = UiKit.Label(scene, panel, "loadingText", RectNode.Band(694, 36), "LOADING . . 0 %", 26, shadow: true);
        // The bar is a timer; the ring beside it says that the catalogue itself is still on its way.
        var pending = scene.CreateObject("cataloguePending", panel, RectNode.At(new Vector2(1, 0), new Vector2(-24, 644), new Vector2(32, 32)));
        Spinner.Build(scene, pending, block: 6);
        var sign = panel.AddComponent<ShowWhile>();
        sign.Target = pending;
        var welcome = c.Welcome;
        sign.Condition = () => !welcome.CatalogueArrived();

        var reload = UiKit.Button(scene, panel, "ReloadButton", RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 748), new Vector2(240, 68)),
            "RELOAD", onPress: c.Controller.Reload);
        reload.Owner.SetActive(false);
        c.ReloadButton = reload.Owner;
        UiKit.Label(scene, panel, "welcomeFooter", RectNode.Band(20, 28, fromBottom: true), "Tap anywhere once loading is done", 20, Palette.Muted);
    }

    public static void BuildExportPanel(AppSceneContext c)
    {
        var layer = UiKit.Modal(c.Scene, c.Canvas, "exportPanel", new Vector2(460, 420), out var card);
        UiKit.Label(c.Scene, card, "exportTitle", RectNode.Band(20, 44), "Use this skin", 34, shadow: true);
        c.ExportChoices = UiKit.Node(c.Scene, card, "exportChoices", RectNode.Fill(24, 80, 24, 24));
        c.Panels.ExportPanel = layer;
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
        c.Panels.StealPanel = layer;
        c.StealInput = display;
    }

    public static void BuildUnlockScreen(AppSceneContext c)
    {
        var scene = c.Scene;
        var layer = UiKit.Modal(scene, c.Canvas, "UnlockScreen", new Vector2(460, 400), out var card);
        // The offer shows the face of the skin it is about, with a padlock on it.
        var face = UiKit.Image(scene, card, "unlockFace", RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(76, 76)), PixelArt.Star());
        UiKit.Image(scene, face.Owner, "unlockPadlock", RectNode.At(new Vector2(1, 1), new Vector2(14, 10), new Vector2(36, 40)), PixelArt.Icon(PadlockRows, new Rgba32(242, 182, 50)));
        c.Unlock = AddScreen<UnlockOffer>(c, layer);
        c.Unlock.SetFace(face);
        UiKit.Label(scene, card, "unlockTitle", RectNode.Band(108, 44), "Locked skin", 34, shadow: true);
        UiKit.Label(scene, card, "unlockText", RectNode.Band(156, 70, sideMargin: 30), "Watch a short video to unlock this skin for good.", 22, Palette.Muted);
        c.UnlockControls = UiKit.Node(scene, card, "unlockControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 28));
        c.Panels.UnlockScreen = layer;
    }

    public static void BuildAlertPanel(AppSceneContext c)
    {
        var scene = c.Scene;
        // The card of every other panel, with the message on a light plate so that it reads in both of its
        // colours (red and black); the plate keeps its height however tall the card is made (AlertLayout).
        var layer = UiKit.Modal(scene, c.Canvas, "alertPanel", new Vector2(440, AlertLayout.FullHeight), out var card);
        var plate = scene.CreateObject("alertPlate", card, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 130)));
        UiKit.Panel(plate, Palette.Paper, 8, 3);
        var message = UiKit.Label(scene, plate, "alertMessage", RectNode.Fill(10, 6, 10, 6), "", 30, Rgba.Black);
        var alert = AddScreen<AlertPanel>(c, layer);
        c.Alert = alert;
        var ok = UiKit.Button(scene, card, nameof(SceneManager.HideAlertPanel), RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(200, 64)), "OK",
            onPress: alert.Hide);
        var minecraft = UiKit.Button(scene, card, "minecraftButton", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 64)),
            "START THE GAME", ButtonStyle.Secondary, c.Export.OnCLickOpenMineCraft);
        minecraft.Owner.SetActive(false);
        alert.SetParts(message, minecraft.Owner);
        c.Panels.AlertPanel = layer;
        var layout = layer.AddComponent<AlertLayout>();
        layout.card = card;
        layout.ok = ok.Owner;
        layout.minecraft = minecraft.Owner;
    }

    public static void BuildRatingPanel(AppSceneContext c)
    {
        var scene = c.Scene;
        var rating = c.Rating;
        var layer = UiKit.Modal(scene, c.Canvas, "ratingPanel", new Vector2(460, 420), out var card);
        UiKit.Label(scene, card, "ratingTitle", RectNode.Band(26, 44), "Enjoying the skins?", 34, shadow: true);
        var stars = scene.CreateObject("ratingStars", card, RectNode.Band(88, 56, sideMargin: 80));
        for (var i = 0; i < 5; i++)
        {
            UiKit.Image(scene, stars, "ratingStar" + i, UiKit.RowSlot(i, 5, 8), PixelArt.Star());
        }
        UiKit.Label(scene, card, "ratingText", RectNode.Band(160, 64, sideMargin: 30), "A rating on the store helps us add more skins.", 22, Palette.Muted);
        UiKit.Button(scene, card, "Rate", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(300, 68)), "RATE NOW",
            onPress: rating.Rate);
        UiKit.Button(scene, card, "CloseRatingPanel", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(300, 60)), "LATER",
            ButtonStyle.Secondary, rating.CloseRatingPanel, 24);
        c.Panels.RatingPanel = layer;
    }

    public static void BuildWaitingPanel(AppSceneContext c)
    {
        // A fetch can take as long as the network does: the ring shows it is under way, CANCEL (or Escape) ends it.
        var scene = c.Scene;
        var layer = UiKit.Modal(scene, c.Canvas, "waitingPanel", new Vector2(360, 250), out var card);
        var ring = scene.CreateObject("waitingSpinner", card, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(64, 64)));
        Spinner.Build(scene, ring);
        UiKit.Label(scene, card, "waitingText", RectNode.Band(92, 44), "Please wait...", 30, shadow: true);
        UiKit.Button(scene, card, nameof(PlayerSkinFetch.CancelSteal), RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, 64)), "CANCEL",
            ButtonStyle.Secondary, c.Player.CancelSteal, 24);
        c.Panels.WaitingPanel = layer;
    }

    /// <summary>
    /// The note that a fetch by player name failed, for a few seconds: in the top bar over the title, where it
    /// covers no figure. It takes the taps that land on it.
    /// </summary>
    public static void BuildStealNotice(AppSceneContext c)
    {
        var scene = c.Scene;
        var notice = UiKit.Node(scene, c.Canvas, "stealNotice", NoticeRect(12, 64), active: false);
        UiKit.Panel(notice, Palette.DangerEdge, 8, 3).RaycastTarget = true;
        var text = UiKit.Label(scene, notice, "stealNoticeText", RectNode.Fill(10, 0, 10, 0), "", 22, shadow: true);
        KeepClearOfBanner(c, notice, (text, 22, 18));
        c.Player.SetParts(AppSceneContext.Required(c.StealInput), notice, text);
    }

    /// <summary>
    /// The no-connection notice, shown while the connection is lost: a card in the top bar between its two
    /// controls, where it covers the title but no figure, with RETRY and a button that folds it away to a small
    /// mark (a press on the mark opens it again). It takes the taps that land on it.
    /// </summary>
    public static void BuildConnectionNotice(AppSceneContext c)
    {
        var scene = c.Scene;
        var notice = UiKit.Node(scene, c.Canvas, "internetconnectionPopup", NoticeRect(12, 64), active: false);
        var behaviour = notice.AddComponent<App.ConnectionNotice>();
        behaviour.Controller = c.Controller;
        var card = UiKit.Node(scene, notice, "internetconnectionCard", RectNode.Fill());
        UiKit.Panel(card, Palette.DangerEdge, 8, 3).RaycastTarget = true;
        var title = UiKit.Label(scene, card, "internetconnectionTitle", RectNode.Fill(12, 2, 166, 2), "No internet connection", 20, align: TextAlign.Left, shadow: true);
        // The buttons take most of the notice's height, whichever height it has.
        var retry = UiKit.Button(scene, card, "RetryConnection", NoticeButton(-58, 102), App.ConnectionNotice.RetryCaption, ButtonStyle.Secondary,
            behaviour.RetryConnection, 18);
        var fold = UiKit.Button(scene, card, "FoldConnectionNotice", NoticeButton(-8, 44), "", ButtonStyle.Secondary, behaviour.Fold);
        UiKit.Image(scene, fold.Owner, "FoldConnectionNoticeIcon", RectNode.Fill(8, 6, 8, 6 + UiKit.ButtonLip), PixelArt.Icon(CrossRows, GridScreen.IconColour))
            .PreserveAspect = true;
        // The mark is a badge on the top bar's right corner (over the corner of the favourites control, if shown),
        // clear of the title in every screen.
        var mark = UiKit.Node(scene, notice, "internetconnectionMark",
            RectNode.At(new Vector2(1, 0), new Vector2(98, -8), new Vector2(34, 34)), active: false);
        UiKit.DressButton(scene, mark, "!", ButtonStyle.Danger, behaviour.Unfold, 24);
        behaviour.Card = card;
        behaviour.Mark = mark;
        behaviour.Retry = retry;
        behaviour.RetryText = retry.Owner.GetComponentInChildren<TextElement>();
        KeepClearOfBanner(c, notice, (title, 20, 15), (behaviour.RetryText!, 18, 14));
        c.ConnectionPopup = notice;
    }

    /// <summary>A notice's place over the top bar's title, <paramref name="top"/> down and <paramref name="height"/> tall.</summary>
    private static RectNode NoticeRect(float top, float height) => RectNode.At(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(324, height));

    private static RectNode NoticeButton(float right, float width) => new()
    {
        AnchorMin = new Vector2(1, 0.1f),
        AnchorMax = new Vector2(1, 0.9f),
        Pivot = new Vector2(1, 0.5f),
        Position = new Vector2(right, 0),
        Size = new Vector2(width, 0),
    };

    /// <summary>While the banner is up, the notice takes the title's lower place below it.</summary>
    private static void KeepClearOfBanner(AppSceneContext c, SceneObject notice, params (TextElement, float, float)[] texts)
    {
        var keep = notice.AddComponent<NoticeUnderBanner>();
        keep.Notice = notice;
        keep.Strip = c.BannerImage;
        keep.Normal = NoticeRect(12, 64);
        keep.Compact = NoticeRect(BannerStripHeight + 1, TopBarHeight - BannerStripHeight - 7);
        keep.Texts = texts;
    }

    private static readonly string[] PadlockRows =
    [
        "..####..",
        ".#....#.",
        ".#....#.",
        ".#....#.",
        "########",
        "########",
        "###..###",
        "###..###",
        "####.###",
        "########",
    ];

    private static readonly string[] CrossRows =
    [
        "##.....##",
        "###...###",
        ".###.###.",
        "..#####..",
        "...###...",
        "..#####..",
        ".###.###.",
        "###...###",
        "##.....##",
    ];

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
        // Replacing the server's catalogue cannot be undone from here, so the upload asks first.
        var confirm = UiKit.Node(scene, panel, "uploadConfirm", RectNode.Fill(), active: false);
        UiKit.Button(scene, panel, "AskUploadCatalogue", RectNode.Band(56, 62, sideMargin: 24), "UPLOAD CATALOGUE", ButtonStyle.Secondary,
            () => confirm.SetActive(true), 22);
        UiKit.Button(scene, panel, "RenameAndReallocate", RectNode.Band(132, 62, sideMargin: 24), "RENAME SKIN FILES", ButtonStyle.Secondary,
            c.BatchTool.RenameAndReallocate, 22);
        // Built after the panel's buttons, so that it lies over them while it asks.
        confirm.SetAsLastSibling();
        UiKit.Panel(confirm, Palette.PanelInset, 10, 3, Palette.Gold).RaycastTarget = true;
        UiKit.Label(scene, confirm, "uploadConfirmText", RectNode.Fill(24, 20, 24, 96), "Replace the catalogue on the skin server with a new one?", 22);
        UiKit.Button(scene, confirm, "CancelUploadCatalogue", RectNode.At(new Vector2(0, 1), new Vector2(24, -20), new Vector2(200, 60)), "CANCEL",
            ButtonStyle.Secondary, () => confirm.SetActive(false), 22);
        UiKit.Button(scene, confirm, nameof(SkinPackManager.UploadAllDataToServer), RectNode.At(new Vector2(1, 1), new Vector2(-24, -20), new Vector2(200, 60)),
            "REPLACE", ButtonStyle.Danger, () =>
            {
                confirm.SetActive(false);
                c.Catalogue.UploadAllDataToServer();
            }, 22);
        if (c.Managers.GetComponent<App.BrowserKeys>() is { } keys)
        {
            keys.DeveloperPanel = panel;
            keys.UploadConfirm = confirm;
        }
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
