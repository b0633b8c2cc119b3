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
/// Builds the app's one scene, portrait 540x960: the welcome screen, the grid screen and detail view, the
/// overlays (export, player name, unlock offer, alert, rating, waiting, no connection), the toasts, in developer
/// mode the developer panel, and over everything the permission question. Each screen's own build lives in its
/// folder beside its component; this puts them in order, since drawing order is creation order and overlays
/// come last. Objects carry the names the screens know them by; buttons are named after the operation they
/// call. Each screen's component is given the context here, before any of them is created.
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
        GridScreen.BuildContainers(context);
        DetailScreen.BuildContainers(context);
        WelcomeScreen.Build(context);
        ExportScreen.BuildPanel(context);
        StealScreen.BuildPanel(context);
        UnlockScreen.Build(context);
        // The rating prompt follows an export's alert; the alert is drawn over it so that the outcome is read first.
        RatingScreen.Build(context);
        ExportScreen.BuildAlert(context);
        StealScreen.BuildWaiting(context);
        BuildConnectionNotice(context);
        StealScreen.BuildNotice(context);
        context.Ads.Unlocks = context.Unlock;
        context.Ads.Toasts = context.Toasts;
        GridScreen.Build(context);
        DetailScreen.Build(context);
        StealScreen.BuildControls(context);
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
        preview.DetailViewer = c.CharacterShowArea;
        preview.DetailHome = c.CharacterShowHome;
        preview.DetailPlace = UiKit.Node(scene, root, "skinPreviewDetail", RectNode.Fill(12, 24, 24, 24));
        stage.SetActive(false);
        preview.Hint.SetActive(false);
    }

    public static void BuildManagers(AppSceneContext c)
    {
        var scene = c.Scene;
        var controllerObject = scene.CreateObject("SceneManager", c.Managers);
        c.Storage = controllerObject.AddComponent<StorageManager>();
        c.Controller = AddScreen<SceneManager>(c, controllerObject);
        c.Welcome = AddScreen<WelcomeSequence>(c, controllerObject);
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
        c.Importer.Toasts = c.Toasts;

        var soundObject = scene.CreateObject("SoundManager", c.Managers);
        c.Sounds = soundObject.AddComponent<SoundManager>();
        c.Sounds.audioSource = soundObject.AddComponent<AudioSource>();

        var push = scene.CreateObject(nameof(PushNotificationManagerScript), c.Managers).AddComponent<PushNotificationManagerScript>();
        var detail = c.Detail;
        push.OpenSkin = detail.OpenSkin;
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
    internal static RectNode NoticeRect(float top, float height) => RectNode.At(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(324, height));

    private static RectNode NoticeButton(float right, float width) => new()
    {
        AnchorMin = new Vector2(1, 0.1f),
        AnchorMax = new Vector2(1, 0.9f),
        Pivot = new Vector2(1, 0.5f),
        Position = new Vector2(right, 0),
        Size = new Vector2(width, 0),
    };

    /// <summary>While the banner is up, the notice takes the title's lower place below it.</summary>
    internal static void KeepClearOfBanner(AppSceneContext c, SceneObject notice, params (TextElement, float, float)[] texts)
    {
        var keep = notice.AddComponent<NoticeUnderBanner>();
        keep.Notice = notice;
        keep.Strip = c.BannerImage;
        keep.Normal = NoticeRect(12, 64);
        keep.Compact = NoticeRect(BannerStripHeight + 1, TopBarHeight - BannerStripHeight - 7);
        keep.Texts = texts;
    }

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
