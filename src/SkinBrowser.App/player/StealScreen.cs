using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;

namespace SkinBrowser.Player;

/// <summary>The player-name panel's controls, and the field's focus whenever the panel opens.</summary>
public static class StealScreen
{
    public static void Build(AppSceneContext c)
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
