using System.Numerics;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.Export;

/// <summary>Builds the export choices' panel and the alert with its OK and game buttons.</summary>
public static class ExportScreen
{
    public static void BuildPanel(AppSceneContext c)
    {
        var layer = UiKit.Modal(c.Scene, c.Canvas, "exportPanel", new Vector2(460, 420), out var card);
        UiKit.Label(c.Scene, card, "exportTitle", RectNode.Band(20, 44), "Use this skin", 34, shadow: true);
        c.ExportChoices = UiKit.Node(c.Scene, card, "exportChoices", RectNode.Fill(24, 80, 24, 24));
        c.Panels.ExportPanel = layer;
    }

    public static void BuildAlert(AppSceneContext c)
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
        // Why it failed and what to do, under the message; the plate keeps the message's own look.
        var reason = UiKit.Label(scene, card, "alertReason", RectNode.Band(156, AlertLayout.ReasonHeight - 6, sideMargin: 18), "", 17, Palette.Text,
            shadow: true);
        reason.Owner.SetActive(false);
        var askAgain = UiKit.Button(scene, card, nameof(SkinExport.AskStorageAgain), RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 64)),
            "ASK AGAIN", ButtonStyle.Secondary, c.Export.AskStorageAgain);
        askAgain.Owner.SetActive(false);
        alert.SetReasonParts(reason, askAgain.Owner);
        c.Panels.AlertPanel = layer;
        var layout = layer.AddComponent<AlertLayout>();
        layout.card = card;
        layout.ok = ok.Owner;
        layout.minecraft = minecraft.Owner;
        layout.askAgain = askAgain.Owner;
        layout.reason = reason.Owner;
        layout.covered = c.Panels.RatingPanel?.Find("ratingPanelCard");
    }
}
