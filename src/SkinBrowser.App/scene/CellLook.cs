using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// A grid cell's card shows only while its figure does, so a short page shows only the cells it fills. Only the
/// card's opacity changes, and a colour that someone else gives the card (a theme's, which replaces the colour
/// whole, alpha included) becomes the card's own: its alpha is what the card shows with while filled.
/// </summary>
public sealed class CellLook : Component
{
    private SceneObject? _figure;
    private PanelElement? _card;
    private float _opacity = 1;
    private float _borderOpacity = 1;
    private Rgba _written;

    /// <summary>Shows <paramref name="card"/> in its colours of now while <paramref name="figure"/> is shown.</summary>
    public void Follow(SceneObject figure, PanelElement card)
    {
        ArgumentNullException.ThrowIfNull(card);
        (_figure, _card, _opacity, _borderOpacity, _written) = (figure, card, card.Color.A, card.BorderColor.A, card.Color);
    }

    protected override void OnFrame()
    {
        if (_card is null || _figure is null)
        {
            return;
        }
        if (_card.Color != _written)
        {
            _opacity = _card.Color.A;
        }
        var filled = _figure.ActiveSelf;
        _card.Color = _card.Color.WithAlpha(filled ? _opacity : 0);
        _card.BorderColor = _card.BorderColor.WithAlpha(filled ? _borderOpacity : 0);
        _written = _card.Color;
    }
}
