/*
 * Lays out the welcome panel once and stores in the context the pieces that change later: the bar,
 * its line, RELOAD and the problem line. WelcomeSequence then drives those pieces frame by frame,
 * and its Show turns on the panel, which is created inactive. The context's Scene, Canvas, Panels,
 * Controller and Welcome must be set before Build runs, because it reads them straight away.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.Welcome;

/// <summary>Builds the welcome screen: the logo, the loading bar and its line, the ring while the catalogue is on its way, RELOAD.</summary>
public static class WelcomeScreen
{
    public static void Build(AppSceneContext c)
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
        // The starting text has the form that WelcomeSequence.OnFrame writes at 0 %, so a change
        // of wording belongs in both places.
        c.LoadingText = UiKit.Label(scene, panel, "loadingText", RectNode.Band(694, 36), "LOADING . . 0 %", 26, shadow: true);
        // The bar is a timer; the ring beside it says that the catalogue itself is still on its way.
        var pending = scene.CreateObject("cataloguePending", panel, RectNode.At(new Vector2(1, 0), new Vector2(-24, 644), new Vector2(32, 32)));
        // Offset 644 with a height of 32 centres the ring on the bar: 644 + 16 = 660 = 640 + 20.
        Spinner.Build(scene, pending, block: 6);
        var sign = panel.AddComponent<ShowWhile>();
        sign.Target = pending;
        var welcome = c.Welcome;
        // The condition closes over the Welcome instance read here, so replacing c.Welcome later
        // would not reach it.
        sign.Condition = () => !welcome.CatalogueArrived();

        var reload = UiKit.Button(scene, panel, "ReloadButton", RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 748), new Vector2(240, 68)),
            "RELOAD", onPress: c.Controller.Reload);
        // RELOAD stays hidden until WelcomeSequence finds that the catalogue has failed, that a
        // tap on the full bar came before it, or that a connection test failed.
        reload.Owner.SetActive(false);
        c.ReloadButton = reload.Owner;
        // Starts empty and hidden; WelcomeSequence.ShowProblem rewrites it and shows it only while
        // its text is not empty.
        c.WelcomeProblemText = UiKit.Label(scene, panel, "welcomeProblem", RectNode.Band(828, 76, sideMargin: 36), "", 20, Palette.Gold, shadow: true);
        c.WelcomeProblemText.Owner.SetActive(false);
        UiKit.Label(scene, panel, "welcomeFooter", RectNode.Band(20, 28, fromBottom: true), "Tap anywhere once loading is done", 20, Palette.Muted);
    }
}
