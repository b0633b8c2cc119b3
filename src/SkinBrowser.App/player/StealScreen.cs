using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;
using static SkinBrowser.Scenes.AppScene;

namespace SkinBrowser.Player;

/// <summary>
/// Builds the player-name fetch's panels: the name panel with its field, the waiting panel with CANCEL, the
/// failure note in the top bar, and the name panel's controls with the field's focus whenever it opens.
/// </summary>
public static class StealScreen
{
    public static void BuildPanel(AppSceneContext c)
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

    public static void BuildWaiting(AppSceneContext c)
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
    public static void BuildNotice(AppSceneContext c)
    {
        var scene = c.Scene;
        var notice = UiKit.Node(scene, c.Canvas, "stealNotice", NoticeRect(12, 64), active: false);
        UiKit.Panel(notice, Palette.DangerEdge, 8, 3).RaycastTarget = true;
        var text = UiKit.Label(scene, notice, "stealNoticeText", RectNode.Fill(10, 0, 10, 0), "", 22, shadow: true);
        KeepClearOfBanner(c, notice, (text, 22, 18));
        c.Player.SetParts(AppSceneContext.Required(c.StealInput), notice, text);
    }

    public static void BuildControls(AppSceneContext c)
    {
        var scene = c.Scene;
        var player = c.Player;
        var row = c.StealControls;
        UiKit.Button(scene, row, nameof(player.HideStealPanel), UiKit.Half(0), "CANCEL", ButtonStyle.Secondary, player.HideStealPanel, 24);
        UiKit.Button(scene, row, nameof(player.ConfirmSteal), UiKit.Half(1), "FETCH", ButtonStyle.Primary, player.ConfirmSteal, 24);
        if (c.StealInput?.Owner.Parent?.GetComponent<TextInputElement>() is { } field)
        {
            AppSceneContext.Required(c.Panels.StealPanel).AddComponent<FocusOnShow>().Field = field;
        }
    }
}

/// <summary>Gives a text field the keyboard each time its panel is shown, so the user can type at once.</summary>
public sealed class FocusOnShow : Component
{
    public TextInputElement? Field;

    protected override void OnActivate() => Field?.Focus();
}
