using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.Unlock;

/// <summary>Builds the unlock offer: the face of the skin with a padlock, the text, and the row its buttons go into.</summary>
public static class UnlockScreen
{
    public static void Build(AppSceneContext c)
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
}
