using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>The player-name panel's controls, and the field's focus whenever the panel opens.</summary>
public static class StealScreen
{
    public static void Build(AppSceneContext c)
    {
        var scene = c.Scene;
        var controller = c.Controller;
        var row = c.StealControls;
        UiKit.Button(scene, row, nameof(controller.HideStealPanel), UiKit.Half(0), "CANCEL", ButtonStyle.Secondary, controller.HideStealPanel, 24);
        UiKit.Button(scene, row, nameof(controller.ConfirmSteal), UiKit.Half(1), "FETCH", ButtonStyle.Primary, controller.ConfirmSteal, 24);
        if (controller.stealInput?.Owner.Parent?.GetComponent<TextInputElement>() is { } field)
        {
            AppSceneContext.Required(controller.stealPanel).AddComponent<FocusOnShow>().Field = field;
        }
    }
}

/// <summary>Gives a text field the keyboard each time its panel is shown, so the user can type at once.</summary>
public sealed class FocusOnShow : Component
{
    public TextInputElement? Field;

    protected override void OnActivate() => Field?.Focus();
}
