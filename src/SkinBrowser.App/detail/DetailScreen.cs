using System.Numerics;
using Helper;
using SkinBrowser.MySkins;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using SkinBrowser.Skin;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.Detail;

/// <summary>
/// Builds the detail view inside its containers (<see cref="SkinDetail"/> shows a skin in it): the large figure (turned by a drag, zoomed by the wheel), the
/// favourite toggle, the back and export buttons, the export choices and the unlock offer's controls.
/// </summary>
public static class DetailScreen
{
    public const float FigureTurnSpeed = 24;
    public const float FigureYaw = 20;

    public const string AsideHint = "The skin stands large at the right: drag to turn and tilt it, scroll to zoom, double-click to put the view back.";

    /// <summary>The detail view's containers; the large figure and the favourite and export controls go inside.</summary>
    public static void BuildContainers(AppSceneContext c)
    {
        var scene = c.Scene;
        var panel = UiKit.Node(scene, c.Canvas, "showPanel", RectNode.Fill(0, TopBarHeight, 0, 0), active: false);
        c.Panels.ShowPanel = panel;
        // The viewer's card has a place of its own in the view, which it leaves for the room beside the browser
        // in a wide window (SkinPreview); the favourite mark goes with it, over its corner.
        c.CharacterShowHome = UiKit.Node(scene, panel, "characterShowHome", RectNode.Fill(40, 24, 40, 250));
        c.CharacterShowArea = UiKit.Node(scene, c.CharacterShowHome, "characterShowArea", RectNode.Fill());
        // While the viewer is away beside the browser, a card in its place holds the caption, large, and says where the figure went.
        var aside = UiKit.Card(scene, panel, "showAside", RectNode.Fill(40, 24, 40, 250), Palette.PanelInset);
        UiKit.Label(scene, aside, "showAsideHint", RectNode.Band(300, 160, sideMargin: 28), AsideHint, 24, Palette.Muted);
        aside.SetActive(false);
        c.ShowNumberText = UiKit.Label(scene, panel, "showNumberText", RectNode.Band(200, 44, fromBottom: true), "", 34, shadow: true);
        var column = panel.AddComponent<DetailColumn>();
        column.Viewer = c.CharacterShowArea;
        column.Home = c.CharacterShowHome;
        column.Aside = aside;
        column.Caption = c.ShowNumberText;
        column.CaptionAside = RectNode.Band(24 + 170, 100, sideMargin: 56);
        column.CaptionAsideSize = 64;
        var favIcon = UiKit.Node(scene, c.CharacterShowArea, "favIcon",
            RectNode.At(new Vector2(1, 0), new Vector2(0, 6), new Vector2(56, 56)), active: false);
        c.FavIcon = favIcon;
        UiKit.Image(scene, favIcon, "favIconStar", RectNode.Fill(), PixelArt.Star());
        c.ShowFavButton = UiKit.Node(scene, panel, "showFavButton",
            RectNode.At(new Vector2(0, 1), new Vector2(24, -110), new Vector2(150, 64)), active: false);
        c.ShowControls = UiKit.Node(scene, panel, "showControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 24));
    }

    public static void Build(AppSceneContext c)
    {
        BuildFigure(c);
        BuildControls(c);
        BuildExportChoices(c);
        BuildUnlockControls(c);
        BuildRemoval(c);
    }

    /// <summary>
    /// REMOVE in the favourite toggle's place (the two are never shown together), and its question: the alert's
    /// card and light plate, with YES and NO under it.
    /// </summary>
    private static void BuildRemoval(AppSceneContext c)
    {
        var scene = c.Scene;
        var removal = AppScene.AddScreen<MySkinRemoval>(c, c.Managers);
        c.Removal = removal;
        var remove = UiKit.Button(scene, AppSceneContext.Required(c.Panels.ShowPanel), nameof(removal.AskRemoveMySkin),
            RectNode.At(new Vector2(0, 1), new Vector2(24, -110), new Vector2(150, 64)), "REMOVE", ButtonStyle.Danger, removal.AskRemoveMySkin, 22);
        remove.Owner.SetActive(false);
        c.Detail.SetRemoveButton(remove.Owner);

        var layer = UiKit.Modal(scene, c.Canvas, "removeMySkinPanel", new Vector2(440, AlertLayout.CompactHeight), out var card);
        var plate = scene.CreateObject("removeMySkinPlate", card, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 130)));
        UiKit.Panel(plate, Palette.Paper, 8, 3);
        UiKit.Label(scene, plate, "removeMySkinMessage", RectNode.Fill(10, 6, 10, 6), MySkinRemoval.Question, 30, Rgba.Black);
        var row = UiKit.Node(scene, card, "removeMySkinControls", RectNode.Band(24, 64, fromBottom: true, sideMargin: 28));
        UiKit.Button(scene, row, nameof(removal.CancelRemoveMySkin), UiKit.Half(0), "NO", ButtonStyle.Secondary, removal.CancelRemoveMySkin);
        UiKit.Button(scene, row, nameof(removal.ConfirmRemoveMySkin), UiKit.Half(1), "YES", ButtonStyle.Danger, removal.ConfirmRemoveMySkin);
        removal.SetLayer(layer);
    }

    private static void BuildFigure(AppSceneContext c)
    {
        var scene = c.Scene;
        var area = c.CharacterShowArea;
        UiKit.Panel(area, Palette.PanelInset, 12, 3);
        // The hint and the switches have strips of their own under the viewport, so that no zoom ever puts the figure behind them.
        var viewportObject = scene.CreateObject("characterShowViewport", area, RectNode.Fill(6, 6, 6, ViewBottom));
        c.Panels.CharacterShow = LargeFigure(scene, viewportObject, "characterShow");
        viewportObject.GetComponent<DragToTurn>()!.Hint = UiKit.Label(scene, area, "characterShowHint", RectNode.Band(4, 24, fromBottom: true),
            "Drag to turn and tilt, scroll to zoom", 18, Palette.Muted);
        BuildViewerControls(c, viewportObject);
        c.FavIcon?.SetAsLastSibling();
    }

    /// <summary>A large slowly turning figure in a viewport on <paramref name="viewportObject"/>, turned by a drag and zoomed by the wheel.</summary>
    public static Character LargeFigure(Scene scene, SceneObject viewportObject, string name)
    {
        var viewport = viewportObject.AddComponent<Viewport3D>();
        viewport.CameraPosition = new Vector3(0, 17, 82);
        viewport.CameraTarget = new Vector3(0, 16, 0);
        viewport.FieldOfView = 28;
        // Translucent, so that the backdrop darkens and lightens whatever colour the theme gives the card.
        viewport.Background = Palette.BackdropTop;
        viewport.BackgroundBottom = Palette.BackdropBottom;
        var figure = FigureFactory.Create(scene, viewportObject, name);
        figure.defaultRotation = FigureYaw;
        figure.ResetDefaultRotation();
        figure.Owner.AddComponent<Rotator>().rotateSpeed = FigureTurnSpeed;
        figure.Owner.AddComponent<WalkPose>().Figure = figure;
        GroundShadow.Build(scene, figure.Owner);
        var drag = viewportObject.AddComponent<DragToTurn>();
        drag.Viewport = viewport;
        drag.Target = figure.Owner;
        return figure;
    }

    /// <summary>
    /// The viewer's switches in a row of their own under the figure's view and over the hint, so that they cover
    /// neither the figure at any zoom nor the flat skin image: walk or pause, the outer layer, the flat skin image,
    /// and SAVE PICTURE.
    /// </summary>
    private static void BuildViewerControls(AppSceneContext c, SceneObject viewportObject)
    {
        var scene = c.Scene;
        var figure = AppSceneContext.Required(c.Panels.CharacterShow);
        var flat = UiKit.Image(scene, c.CharacterShowArea, "characterShowFlat", RectNode.Fill(16, 16, 16, ViewBottom + 10), BlankSkin.Image);
        flat.PreserveAspect = true;
        flat.Owner.SetActive(false);
        var row = scene.CreateObject("viewerControls", c.CharacterShowArea, RectNode.Band(HintStrip, SwitchHeight, fromBottom: true, sideMargin: 6));
        var controls = row.AddComponent<App.ViewerControls>();
        controls.Figure = figure;
        controls.Detail = c.Detail;
        controls.Pose = figure.Owner.GetComponent<WalkPose>();
        controls.Stage = viewportObject;
        controls.Flat = flat;
        App.ViewerSwitch Switch(int slot, string name, string subject, Action press)
        {
            var button = UiKit.Button(scene, row, name, Slot(slot), "", ButtonStyle.Secondary, press);
            // The lamp and the state word ("ON") over the caption, both large enough to read at the smallest window's scale.
            var lamp = UiKit.Node(scene, button.Owner, name + "Lamp", RectNode.At(Vector2.Zero, new Vector2(9, 7), new Vector2(14, 14)));
            return new App.ViewerSwitch
            {
                Subject = subject,
                Face = button.Owner.GetComponent<PanelElement>(),
                Lamp = UiKit.Panel(lamp, Palette.PanelInset, 3, 2),
                State = UiKit.Label(scene, button.Owner, name + "State", RectNode.Fill(28, 2, 4, 30), "", 19, align: TextAlign.Left),
                Caption = UiKit.Label(scene, button.Owner, name + "Text", RectNode.Fill(4, 22, 4, UiKit.ButtonLip), "", 20, shadow: true),
            };
        }
        controls.WalkSwitch = Switch(0, nameof(controls.ToggleWalk), "WALK", controls.ToggleWalk);
        controls.LayerSwitch = Switch(1, nameof(controls.ToggleLayer), "LAYER", controls.ToggleLayer);
        controls.FlatSwitch = Switch(2, nameof(controls.ToggleFlat), "FLAT", controls.ToggleFlat);
        var picture = row.AddComponent<App.FigurePicture>();
        picture.Viewport = viewportObject.GetComponent<Viewport3D>();
        picture.Controls = controls;
        picture.Toasts = c.Toasts;
        UiKit.Button(scene, row, nameof(picture.SavePicture), Slot(3), "SAVE PICTURE", ButtonStyle.Secondary, picture.SavePicture, 19);
    }

    /// <summary>The hint's strip at the card's foot, the switches' row over it, and the view above both.</summary>
    private const float HintStrip = 30;
    private const float SwitchHeight = 54;
    private const float ViewBottom = HintStrip + SwitchHeight + 4;

    private static RectNode Slot(int index) => UiKit.RowSlot(index, 4, 6);

    private static void BuildControls(AppSceneContext c)
    {
        var scene = c.Scene;
        if (c.ShowFavButton is { } favourite)
        {
            UiKit.DressButton(scene, favourite, FavouriteLook.OffCaption, ButtonStyle.Secondary, c.Detail.FavCurrentSkinOnShow, 20);
            // The toggle shows its state itself: a star at its left, gold with a gold rim while the skin is a favourite.
            var caption = favourite.GetComponentInChildren<TextElement>()!;
            caption.Owner.Rect = RectNode.Fill(36, 0, 6, UiKit.ButtonLip);
            var look = favourite.AddComponent<FavouriteLook>();
            look.Mark = c.FavIcon;
            look.Caption = caption;
            look.Face = favourite.GetComponent<PanelElement>();
            look.OnStar = PixelArt.Star();
            look.OffStar = PixelArt.Star(filled: false);
            look.Star = UiKit.Image(scene, favourite, "showFavButtonStar", RectNode.At(new Vector2(0, 0.5f), new Vector2(8, -3), new Vector2(26, 26)), look.OffStar);
        }
        var row = c.ShowControls;
        UiKit.Button(scene, row, nameof(c.Grid.IndexSkins), UiKit.Half(0), "BACK", ButtonStyle.Secondary, c.Grid.IndexSkins);
        UiKit.Button(scene, row, nameof(c.Export.ShowExportPanel), UiKit.Half(1), "USE SKIN", ButtonStyle.Primary, c.Export.ShowExportPanel);
    }

    /// <summary>The export choices: into the game's custom skin file, or into the Pictures folder.</summary>
    private static void BuildExportChoices(AppSceneContext c)
    {
        var scene = c.Scene;
        var export = c.Export;
        var choices = c.ExportChoices;
        UiKit.Button(scene, choices, nameof(export.ExportMCPE), Stacked(0), "USE IN THE GAME", ButtonStyle.Primary, export.ExportMCPE, 26);
        UiKit.Button(scene, choices, nameof(export.ExportGallery), Stacked(1), "SAVE TO PICTURES", ButtonStyle.Primary, export.ExportGallery, 26);
        UiKit.Button(scene, choices, nameof(export.HideExportPanel), Stacked(2), "CANCEL", ButtonStyle.Secondary, export.HideExportPanel, 24);
    }

    private static void BuildUnlockControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var row = c.UnlockControls;
        var offer = c.Unlock;
        UiKit.Button(scene, row, "CloseUnlockScreen", UiKit.Half(0), "LATER", ButtonStyle.Secondary, offer.Close, 24);
        UiKit.Button(scene, row, nameof(offer.ShowrewardAd), UiKit.Half(1), "WATCH VIDEO", ButtonStyle.Primary, offer.ShowrewardAd, 24);
    }

    private static RectNode Stacked(int index) => RectNode.Band(index * 96, 78);
}
