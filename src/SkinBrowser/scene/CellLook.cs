using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>A grid cell's card shows only while its figure does, so a short page shows only the cells it fills.</summary>
public sealed class CellLook : Component
{
    public SceneObject? Figure;
    public PanelElement? Card;
    public Rgba Colour;
    public Rgba Border;

    protected override void OnFrame()
    {
        if (Card is null || Figure is null)
        {
            return;
        }
        var filled = Figure.ActiveSelf;
        Card.Color = filled ? Colour : Rgba.Clear;
        Card.BorderColor = filled ? Border : Rgba.Clear;
    }
}
