using System.Numerics;
using Managers;
using SkinBrowser.Permissions;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// The permission queue and its client among the app's components, and the permission question drawn over
/// everything else: a title, what the permission is for on this desktop, its full name, and DENY and ALLOW.
/// </summary>
public static class PermissionDialog
{
    public const string RootName = "permissionQuestion";

    /// <summary>Builds the question on a root of its own and returns that root.</summary>
    public static SceneObject Build(AppSceneContext c)
    {
        var scene = c.Scene;
        scene.CreateObject(nameof(AndroidPermissionHandler), c.Managers).AddComponent<AndroidPermissionHandler>();
        scene.CreateObject(nameof(PermissionDemo), c.Managers).AddComponent<PermissionDemo>();

        // A root of its own, laid out as the app's canvas: a phone's system question covers the ads too, and the
        // ads' overlays are roots on top, so the prompt lifts this root above them when a question comes up.
        var root = scene.CreateObject(RootName, null, RectNode.Fill());
        root.AddComponent<Canvas>().Part = CanvasPart.Column;
        var screen = scene.CreateObject("permissionSafeArea", root, RectNode.Fill());
        screen.AddComponent<SafeArea>();
        var layer = UiKit.Modal(scene, screen, "permissionDialog", new Vector2(470, 430), out var card);
        // A phone's permission question stands over the app and takes every tap and key while it is up.
        layer.AddComponent<ModalLayer>();
        card.GetComponent<PanelElement>()!.BorderColor = Palette.Gold;
        var prompt = scene.CreateObject("permissionPrompt", c.Managers).AddComponent<PermissionPrompt>();
        prompt.Layer = layer;
        UiKit.Label(scene, card, "permissionAsk", RectNode.Band(18, 28), "THE APP ASKS FOR", 20, Palette.Gold);
        prompt.Title = UiKit.Label(scene, card, "permissionTitle", RectNode.Band(48, 44), "", 34, shadow: true);
        prompt.Text = UiKit.Label(scene, card, "permissionText", RectNode.Band(104, 150, sideMargin: 28), "", 22);
        prompt.PermissionName = UiKit.Label(scene, card, "permissionName", RectNode.Band(262, 26, sideMargin: 20), "", 16, Palette.Muted);
        UiKit.Label(scene, card, "permissionRemembered", RectNode.Band(292, 26, sideMargin: 20), "Your answer is remembered.", 18, Palette.Muted);
        var row = UiKit.Node(scene, card, "permissionControls", RectNode.Band(24, 72, fromBottom: true, sideMargin: 28));
        UiKit.Button(scene, row, nameof(prompt.DenyPermission), UiKit.Half(0), "DENY", ButtonStyle.Secondary, prompt.DenyPermission, 24);
        UiKit.Button(scene, row, nameof(prompt.AllowPermission), UiKit.Half(1), "ALLOW", ButtonStyle.Primary, prompt.AllowPermission, 24);
        return root;
    }
}
