/*
 * Fills the containers of an AppSceneContext that already exist with the content of the detail
 * view. Build runs four independent steps: the figure, the controls under it, the export choices
 * and the unlock offer. Button presses go straight to the controller's methods, except the one
 * that puts off the unlock offer. The figure step also hands its figure back through
 * controller.characterShow, which is how the controller reaches it.
 */
using System.Numerics;
using Helper;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Scenes;

/// <summary>
/// The detail view inside its containers: the large figure (turned by a drag, zoomed by the wheel), the
/// favourite toggle, the back and export buttons, the export choices and the unlock offer's controls.
/// </summary>
public static class DetailScreen
{
    public const float FigureTurnSpeed = 24;
    public const float FigureYaw = 20;

    public static void Build(AppSceneContext c)
    {
        BuildFigure(c);
        BuildControls(c);
        BuildExportChoices(c);
        BuildUnlockControls(c);
    }

    /// <summary>
    /// The area's panel is an ancestor of the viewport, so DragToTurn does not count it as covering
    /// the figure.
    /// </summary>
    private static void BuildFigure(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var area = c.CharacterShowArea;
        UiKit.Panel(area, Palette.PanelInset, 12, 3);
        var viewportObject = scene.CreateObject("characterShowViewport", area, RectNode.Fill(6, 6, 6, 6));
        var viewport = viewportObject.AddComponent<Viewport3D>();
        // DragToTurn takes this position as zoom 1 on its first frame. The line of sight is (0, 1,
        // 82), so at its closest zoom of 0.5 the camera stands at (0, 16.5, 41).
        viewport.CameraPosition = new Vector3(0, 17, 82);
        viewport.CameraTarget = new Vector3(0, 16, 0);
        viewport.FieldOfView = 28;
        var figure = FigureFactory.Create(scene, viewportObject, "characterShow");
        // The yaw must be set before the reset that applies it.
        figure.defaultRotation = FigureYaw;
        figure.ResetDefaultRotation();
        figure.Owner.AddComponent<Rotator>().rotateSpeed = FigureTurnSpeed;
        var drag = viewportObject.AddComponent<DragToTurn>();
        drag.Viewport = viewport;
        // The drag turns the same object as the Rotator, so a drag adds to the steady turn.
        drag.Target = figure.Owner;
        controller.characterShow = figure;
        UiKit.Label(scene, area, "characterShowHint", RectNode.Band(8, 24, fromBottom: true), "Drag to turn, scroll to zoom", 18, Palette.Muted);
    }

    private static void BuildControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        // The favourite button is optional and already in the scene, so it is only dressed; the
        // other two are created here.
        if (controller.showFavButton is { } favourite)
        {
            UiKit.DressButton(scene, favourite, "FAVORITE", ButtonStyle.Secondary, controller.FavCurrentSkinOnShow, 24);
        }
        var row = c.ShowControls;
        UiKit.Button(scene, row, nameof(controller.IndexSkins), UiKit.Half(0), "BACK", ButtonStyle.Secondary, controller.IndexSkins);
        UiKit.Button(scene, row, nameof(controller.ShowExportPanel), UiKit.Half(1), "USE SKIN", ButtonStyle.Primary, controller.ShowExportPanel);
    }

    /// <summary>The export choices: into the game's custom skin file, or into the Pictures folder.</summary>
    private static void BuildExportChoices(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var choices = c.ExportChoices;
        UiKit.Button(scene, choices, nameof(controller.ExportMCPE), Stacked(0), "SET AS MCPE SKIN", ButtonStyle.Primary, controller.ExportMCPE, 26);
        UiKit.Button(scene, choices, nameof(controller.ExportGallery), Stacked(1), "SAVE TO PICTURES", ButtonStyle.Primary, controller.ExportGallery, 26);
        UiKit.Button(scene, choices, nameof(controller.HideExportPanel), Stacked(2), "CANCEL", ButtonStyle.Secondary, controller.HideExportPanel, 24);
    }

    private static void BuildUnlockControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var row = c.UnlockControls;
        // Held in a local because the close button's lambda captures it.
        var screen = AppSceneContext.Required(controller.UnlockScreen);
        // No operation of the controller closes the offer, so its close control acts on the overlay itself.
        UiKit.Button(scene, row, "CloseUnlockScreen", UiKit.Half(0), "LATER", ButtonStyle.Secondary, () => screen.SetActive(false), 24);
        UiKit.Button(scene, row, nameof(controller.ShowrewardAd), UiKit.Half(1), "WATCH VIDEO", ButtonStyle.Primary, controller.ShowrewardAd, 24);
    }

    /// <summary>
    /// Rows start 96 apart and are 78 high, which leaves 18 between them: index 2 starts at 192 and
    /// ends at 270.
    /// </summary>
    private static RectNode Stacked(int index) => RectNode.Band(index * 96, 78);
}
