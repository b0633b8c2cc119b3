namespace SkinBrowser.Platform.UI;

/// <summary>
/// The few pieces the platform's own overlays (ads, the share sheet) are drawn with: labels, flat buttons and
/// a modal backdrop. They stand where a phone's system UI would, so they do not take the app's look.
/// </summary>
internal static class OverlayKit
{
    public static readonly Rgba Accent = new(0.36f, 0.68f, 0.23f);
    public static readonly Rgba Quiet = new(0.25f, 0.28f, 0.32f);
    public static readonly Rgba Muted = new(0.6f, 0.65f, 0.7f);
    public static readonly Rgba Edge = new(0.05f, 0.06f, 0.07f);

    /// <summary>A root drawn above every other root and kept across reloads, with a canvas of its own.</summary>
    public static SceneObject OverlayRoot(Scene scene, string name)
    {
        var root = scene.CreateObject(name, null, RectNode.Fill());
        root.AddComponent<Canvas>();
        root.StaysOnTop = true;
        scene.KeepAcrossReloads(root);
        return root;
    }

    /// <summary>Makes <paramref name="layer"/> a full-screen backdrop that takes every tap and key while it is up.</summary>
    public static ModalLayer Backdrop(SceneObject layer, Rgba colour)
    {
        var panel = layer.AddComponent<PanelElement>();
        panel.Color = colour;
        panel.CornerRadius = 0;
        panel.RaycastTarget = true;
        return layer.AddComponent<ModalLayer>();
    }

    public static PanelElement Panel(SceneObject target, Rgba colour, float radius, float border = 0)
    {
        var panel = target.AddComponent<PanelElement>();
        panel.Color = colour;
        panel.CornerRadius = radius;
        panel.BorderWidth = border;
        panel.BorderColor = Edge;
        return panel;
    }

    public static ButtonElement Button(Scene scene, SceneObject parent, string name, RectNode rect, string caption, Rgba colour, float fontSize = 28)
    {
        var node = scene.CreateObject(name, parent, rect);
        Panel(node, colour, 8, 3);
        Text(scene, node, name + "Text", RectNode.Fill(), caption, fontSize, Rgba.White).Shadow = true;
        return node.AddComponent<ButtonElement>();
    }

    public static TextElement Text(Scene scene, SceneObject parent, string name, RectNode rect, string text, float size, Rgba colour)
    {
        var label = scene.CreateObject(name, parent, rect).AddComponent<TextElement>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        return label;
    }
}
