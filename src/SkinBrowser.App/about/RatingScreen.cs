/*
 * Lays out the rating prompt as a modal card with a title, a row of stars, a text and two buttons,
 * and wires the buttons to the scene's RatingPrompt, which later shows and hides the card.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.About;

/// <summary>Builds the rating prompt.</summary>
public static class RatingScreen
{
    public static void Build(AppSceneContext c)
    {
        var scene = c.Scene;
        var rating = c.Rating;
        var layer = UiKit.Modal(scene, c.Canvas, "ratingPanel", new Vector2(460, 420), out var card);
        UiKit.Label(scene, card, "ratingTitle", RectNode.Band(26, 44), "Enjoying the skins?", 34, shadow: true);
        var stars = scene.CreateObject("ratingStars", card, RectNode.Band(88, 56, sideMargin: 80));
        // Plain images without a press handler: the stars are decoration, and no score is taken
        // from them.
        for (var i = 0; i < 5; i++)
        {
            UiKit.Image(scene, stars, "ratingStar" + i, UiKit.RowSlot(i, 5, 8), PixelArt.Star());
        }
        UiKit.Label(scene, card, "ratingText", RectNode.Band(160, 64, sideMargin: 30), "A rating on the store helps us add more skins.", 22, Palette.Muted);
        UiKit.Button(scene, card, "Rate", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(300, 68)), "RATE NOW",
            onPress: rating.Rate);
        // Only hides the panel and stores nothing, so the prompt can come back, whereas Rate
        // records the choice that ends it.
        UiKit.Button(scene, card, "CloseRatingPanel", RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(300, 60)), "LATER",
            ButtonStyle.Secondary, rating.CloseRatingPanel, 24);
        // RatingPrompt reaches the panel through this reference alone; while it is null, its show
        // and hide calls do nothing.
        c.Panels.RatingPanel = layer;
    }
}
