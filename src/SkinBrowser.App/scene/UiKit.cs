using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>The app's look: a dark slate ground, rounded dark panels with a hard outline, a grass-green accent.</summary>
public static class Palette
{
    public static readonly Rgba Ground = Rgba.FromHex(0x1B2129);
    public static readonly Rgba Bar = Rgba.FromHex(0x141920);
    public static readonly Rgba Panel = Rgba.FromHex(0x27303B);
    public static readonly Rgba PanelInset = Rgba.FromHex(0x1E252E);
    public static readonly Rgba Outline = Rgba.FromHex(0x0C0F13);
    public static readonly Rgba Paper = Rgba.FromHex(0xECE6D6);
    public static readonly Rgba Text = Rgba.FromHex(0xF4F6F8);
    public static readonly Rgba Muted = Rgba.FromHex(0x9AA6B4);
    public static readonly Rgba Grass = Rgba.FromHex(0x5DAE3A);
    public static readonly Rgba GrassEdge = Rgba.FromHex(0x3A7423);
    public static readonly Rgba Stone = Rgba.FromHex(0x6B7785);
    public static readonly Rgba StoneEdge = Rgba.FromHex(0x434C57);
    public static readonly Rgba Danger = Rgba.FromHex(0xD9483B);
    public static readonly Rgba DangerEdge = Rgba.FromHex(0x8E2A22);
    public static readonly Rgba Gold = Rgba.FromHex(0xF2B632);
    public static readonly Rgba Backdrop = new(0.02f, 0.03f, 0.05f, 0.72f);

    /// <summary>The viewer's backdrop: a shade at the top that gives way to a lit floor under the figure.</summary>
    public static readonly Rgba BackdropTop = new(0, 0, 0, 0.22f);

    public static readonly Rgba BackdropBottom = new(0.75f, 0.82f, 1, 0.16f);
}

public enum ButtonStyle
{
    Primary,
    Secondary,
    Danger,
}

/// <summary>Small builders for the app's panels, labels and chunky buttons.</summary>
public static class UiKit
{
    /// <summary>Height of a button's darker bottom lip, in canvas units.</summary>
    public const float ButtonLip = 6;

    public static SceneObject Node(Scene scene, SceneObject parent, string name, RectNode rect, bool active = true)
    {
        var node = scene.CreateObject(name, parent, rect);
        if (!active)
        {
            node.SetActive(false);
        }
        return node;
    }

    public static PanelElement Panel(SceneObject target, Rgba colour, float radius = 8, float border = 0, Rgba? borderColour = null)
    {
        var panel = target.AddComponent<PanelElement>();
        panel.Color = colour;
        panel.CornerRadius = radius;
        panel.BorderWidth = border;
        panel.BorderColor = borderColour ?? Palette.Outline;
        return panel;
    }

    public static TextElement Label(Scene scene, SceneObject parent, string name, RectNode rect, string text, float size, Rgba? colour = null,
        TextAlign align = TextAlign.Center, bool shadow = false)
    {
        var label = scene.CreateObject(name, parent, rect).AddComponent<TextElement>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour ?? Palette.Text;
        label.Align = align;
        label.Shadow = shadow;
        return label;
    }

    /// <summary>A dark rounded card with a hard outline.</summary>
    public static SceneObject Card(Scene scene, SceneObject parent, string name, RectNode rect, Rgba? colour = null)
    {
        var card = scene.CreateObject(name, parent, rect);
        Panel(card, colour ?? Palette.Panel, 10, 3);
        return card;
    }

    /// <summary>
    /// A full-screen layer that dims what is under it and stops the pointer, with a card centred on it. The
    /// layer is the object that is shown and hidden; the card is returned for its contents.
    /// </summary>
    public static SceneObject Modal(Scene scene, SceneObject parent, string name, Vector2 cardSize, out SceneObject card, Rgba? cardColour = null)
    {
        var layer = Node(scene, parent, name, RectNode.Fill(), active: false);
        var backdrop = Panel(layer, Palette.Backdrop, 0);
        backdrop.RaycastTarget = true;
        card = Card(scene, layer, name + "Card", RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize), cardColour);
        var opening = layer.AddComponent<OpenTransition>();
        opening.Backdrop = backdrop;
        opening.Card = card;
        layer.AddComponent<CloseFade>();
        return layer;
    }

    /// <summary>
    /// A chunky button: a face with a darker lip along its bottom edge and a centred caption. The returned
    /// object carries the button and is named after what it does.
    /// </summary>
    public static ButtonElement Button(Scene scene, SceneObject parent, string name, RectNode rect, string caption,
        ButtonStyle style = ButtonStyle.Primary, Action? onPress = null, float fontSize = 26) =>
        DressButton(scene, scene.CreateObject(name, parent, rect), caption, style, onPress, fontSize);

    /// <summary>
    /// Gives an object that the scene already placed (a field's named object) the look and the press of a
    /// chunky button; an empty caption leaves room for an icon.
    /// </summary>
    public static ButtonElement DressButton(Scene scene, SceneObject target, string caption, ButtonStyle style, Action? onPress, float fontSize = 26)
    {
        var (face, lip) = style switch
        {
            ButtonStyle.Secondary => (Palette.Stone, Palette.StoneEdge),
            ButtonStyle.Danger => (Palette.Danger, Palette.DangerEdge),
            _ => (Palette.Grass, Palette.GrassEdge),
        };
        Panel(target, face, 6, 3);
        // The lip is drawn over the face's lower edge, so the face reads as a block standing on it.
        var edge = scene.CreateObject(target.Name + "Lip", target, new RectNode
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            Position = new Vector2(0, -3),
            Size = new Vector2(-6, ButtonLip),
        });
        Panel(edge, lip, 2);
        if (caption.Length > 0)
        {
            Label(scene, target, target.Name + "Text", RectNode.Fill(8, 0, 8, ButtonLip), caption, fontSize, Palette.Text, shadow: true);
        }
        var button = target.GetComponent<ButtonElement>() ?? target.AddComponent<ButtonElement>();
        if (onPress is not null)
        {
            button.AddHandler(onPress);
        }
        return button;
    }

    /// <summary>Slot <paramref name="index"/> of <paramref name="count"/> equal slots across the parent's width, <paramref name="gap"/> apart.</summary>
    public static RectNode RowSlot(int index, int count, float gap) => new()
    {
        AnchorMin = new Vector2(index / (float)count, 0),
        AnchorMax = new Vector2((index + 1) / (float)count, 1),
        Pivot = new Vector2(0.5f, 0.5f),
        Size = new Vector2(-gap, 0),
    };

    /// <summary>One of two side-by-side buttons across a row.</summary>
    public static RectNode Half(int index) => RowSlot(index, 2, 14);

    public static ImageElement Image(Scene scene, SceneObject parent, string name, RectNode rect, PixelImage image)
    {
        var element = scene.CreateObject(name, parent, rect).AddComponent<ImageElement>();
        element.Image = image;
        element.PreserveAspect = true;
        return element;
    }
}
