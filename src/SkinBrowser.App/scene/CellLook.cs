using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// A grid cell's card shows only while its figure does, so a short page shows only the cells it fills. Only the
/// card's opacity changes, so a theme may still recolour it.
/// </summary>
public sealed class CellLook : Component
{
    public SceneObject? Figure;
    public PanelElement? Card;
    public float Opacity = 1;
    public float BorderOpacity = 1;

    protected override void OnFrame()
    {
        if (Card is null || Figure is null)
        {
            return;
        }
        var filled = Figure.ActiveSelf;
        Card.Color = Card.Color.WithAlpha(filled ? Opacity : 0);
        Card.BorderColor = Card.BorderColor.WithAlpha(filled ? BorderOpacity : 0);
    }
}
