using System.Numerics;
using KestrelSdk;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Platform.Video;

namespace SkinBrowser.Scenes;

/// <summary>
/// Where the user meets the maker's other apps: a promotion banner in the detail view beside FAVORITE, and a
/// MORE APPS button under the grid that opens the more-apps panel, whose header plays a promotion video above
/// one row per promoted app. Every tap on them opens the app's store page.
/// </summary>
public static class PromoScreen
{
    public const float PanelPadding = 20;

    /// <summary>The list starts below the house banner that the ad controller keeps at the top of the screen.</summary>
    public const float PanelTop = 64;
    public const float RowHeight = 100;
    public const float RowSpacing = 10;
    public const float HeaderHeight = 284;

    /// <summary>The render target's size: the demo videos' own, so no frame is scaled on the processor.</summary>
    public static readonly Vector2 VideoSize = new(320, 180);

    public static void Build(AppSceneContext c)
    {
        BuildBanner(c);
        BuildMoreApps(c);
    }

    private static void BuildBanner(AppSceneContext c)
    {
        var scene = c.Scene;
        var panel = AppSceneContext.Required(c.Panels.ShowPanel);
        var root = scene.CreateObject("nativeBanner", panel, RectNode.At(new Vector2(1, 1), new Vector2(-24, -106), new Vector2(176, 88)));
        var widget = root.AddComponent<KrNativeBanner>();
        var frame = UiKit.Node(scene, root, "nativeBannerFrame", RectNode.Fill());
        UiKit.Panel(frame, Palette.Outline, 8, 3, Palette.Gold);
        widget._container = frame;
        widget._containerButton = frame.AddComponent<ButtonElement>();
        var picture = scene.CreateObject("nativeBannerImage", frame, RectNode.Fill(3, 3, 3, 3)).AddComponent<ImageElement>();
        widget._bannerContent = picture;
        // A small GET in the corner the banner art leaves free is the widget's second way in.
        widget._playButton = UiKit.Button(scene, frame, "nativeBannerPlay",
            RectNode.At(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(52, 30), new Vector2(1, 1)), "GET", ButtonStyle.Primary, null, 16);
    }

    private static void BuildMoreApps(AppSceneContext c)
    {
        var scene = c.Scene;
        var grid = AppSceneContext.Required(c.Panels.IndexPanel);

        var list = UiKit.Node(scene, c.Canvas, "moreAppsPanel", RectNode.Fill(), active: false);
        UiKit.Panel(list, Palette.Backdrop, 0).RaycastTarget = true;
        var column = list.AddComponent<ColumnLayout>();
        column.Top = PanelTop;
        column.Padding = PanelPadding;
        column.Spacing = RowSpacing;
        list.AddComponent<KrBringtoFront>();
        // Keys and taps go to the list alone while it is up; Escape closes it, as it closes every panel.
        list.AddComponent<EscapeCloses>().Layer = list.AddComponent<ModalLayer>();

        // The list's first child, which every rebuild keeps: the title, the close control and the video.
        var header = UiKit.Card(scene, list, "moreAppsHeader", RectNode.Band(0, HeaderHeight));
        UiKit.Label(scene, header, "moreAppsTitle", RectNode.Band(12, 44, sideMargin: 70), "MORE APPS", 32, Palette.Gold, shadow: true);
        UiKit.Button(scene, header, "CloseMoreApps", RectNode.At(new Vector2(1, 0), new Vector2(-12, 10), new Vector2(56, 48), new Vector2(1, 0)),
            "X", ButtonStyle.Danger, () => list.SetActive(false), 26);
        BuildVideo(c, header);

        var templates = UiKit.Node(scene, c.Canvas, "moreAppsTemplates", RectNode.Fill(), active: false);
        var template = BuildRowTemplate(scene, templates);

        // The list lives on a node that is shown with the grid, so that it rebuilds each time the grid is shown;
        // its button appears once there is something to list.
        var holder = UiKit.Node(scene, grid, "moreApps",
            RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(184, 44), new Vector2(0.5f, 1)));
        var collection = holder.AddComponent<KrBannerCollection>();
        collection.BannerParent = list;
        collection.BannerTemplate = template;
        var button = UiKit.Button(scene, holder, nameof(KrBannerCollection.ShowMoreApps), RectNode.Fill(), "MORE APPS", ButtonStyle.Primary,
            collection.ShowMoreApps, 22);
        var shown = holder.AddComponent<ShownWhenListed>();
        shown.List = collection;
        shown.Button = button.Owner;
    }

    private static void BuildVideo(AppSceneContext c, SceneObject header)
    {
        var scene = c.Scene;
        var root = scene.CreateObject("crossPromo", header, RectNode.Band(64, HeaderHeight - 80, sideMargin: 14));
        var widget = root.AddComponent<KrCrosspromo>();
        var frame = UiKit.Node(scene, root, "crossPromoFrame", RectNode.Fill());
        UiKit.Panel(frame, Palette.PanelInset, 8, 3);
        widget._container = frame;
        widget._containerButton = frame.AddComponent<ButtonElement>();

        var view = scene.CreateObject("crossPromoVideo", frame,
            RectNode.At(new Vector2(0, 0.5f), new Vector2(12, 0), VideoSize)).AddComponent<ImageElement>();
        view.PreserveAspect = true;
        widget._videoContent = view;
        widget._renderTarget = new PixelImage((int)VideoSize.X, (int)VideoSize.Y);

        var playerObject = scene.CreateObject("crossPromoPlayer", frame);
        var player = playerObject.AddComponent<VideoPlayer>();
        player.Looping = true;
        player.AudioEnabled = false;
        widget._videoPlayerObject = playerObject;

        var left = 12 + VideoSize.X + 12;
        widget._gameName = UiKit.Label(scene, frame, "crossPromoName", RectNode.Fill(left, 16, 12, 84), "", 24, Palette.Text, shadow: true);
        widget._playButton = UiKit.Button(scene, frame, "crossPromoPlay",
            RectNode.At(new Vector2(1, 1), new Vector2(-14, -18), new Vector2(128, 56), new Vector2(1, 1)), "GET", ButtonStyle.Primary, null, 24);
    }

    /// <summary>A row of the list: icon, name, description, download count, and a GET button; the whole row is a button too.</summary>
    private static SceneObject BuildRowTemplate(Scene scene, SceneObject parent)
    {
        var row = UiKit.Card(scene, parent, "moreAppsRow", RectNode.Band(0, RowHeight));
        var details = row.AddComponent<KrBannerDetails>();
        details.BannerButton = row.AddComponent<ButtonElement>();
        var iconFrame = scene.CreateObject("moreAppsIconFrame", row, RectNode.At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(78, 78)));
        UiKit.Panel(iconFrame, Palette.Outline, 12, 0);
        var icon = scene.CreateObject("moreAppsIcon", iconFrame, RectNode.Fill(2, 2, 2, 2)).AddComponent<ImageElement>();
        icon.PreserveAspect = true;
        details.image = icon;
        details.gameNameText = UiKit.Label(scene, row, "moreAppsName", RectNode.Fill(104, 10, 146, 58), "", 24, Palette.Text, TextAlign.Left, shadow: true);
        details.gameDescriptionText = UiKit.Label(scene, row, "moreAppsDescription", RectNode.Fill(104, 42, 146, 8), "", 17, Palette.Muted, TextAlign.Left);
        details.PlayButton = UiKit.Button(scene, row, "moreAppsGet",
            RectNode.At(new Vector2(1, 0), new Vector2(-14, 12), new Vector2(120, 48), new Vector2(1, 0)), "GET", ButtonStyle.Primary, null, 22);
        details.gameDownloadsText = UiKit.Label(scene, row, "moreAppsDownloads", RectNode.At(new Vector2(1, 1), new Vector2(-14, -8), new Vector2(120, 26), new Vector2(1, 1)),
            "", 17, Palette.Gold);
        return row;
    }
}
