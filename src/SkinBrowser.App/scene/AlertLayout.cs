using System.Numerics;
using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>
/// Fits the alert's card to what it holds: with a second button (START THE GAME or ASK AGAIN) under OK it is tall
/// enough for both, and without one the card closes up under OK instead of leaving an empty band; a reason
/// under the message adds its band. While the panel it covers (the rating prompt, which follows an export)
/// is up, the card is at least that panel's card and a margin, so that only the alert is seen, even while
/// its card rises into place.
/// </summary>
public sealed class AlertLayout : Component
{
    public SceneObject? card;
    public SceneObject? ok;
    public SceneObject? minecraft;
    public SceneObject? askAgain;
    public SceneObject? reason;

    /// <summary>The card of the panel under the alert that it must hide wholly while both are up.</summary>
    public SceneObject? covered;

    public const float FullHeight = 330;
    public const float CompactHeight = 250;

    /// <summary>The reason's band under the message plate.</summary>
    public const float ReasonHeight = 118;

    /// <summary>How far the card reaches past a covered card's sides; above and below, the opening's rise.</summary>
    public const float CoverMargin = 12;
    private const float ButtonRow = 80;

    private float _width;

    protected override void OnActivate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (card?.Rect is not { } rect || ok?.Rect is not { } okRect)
        {
            return;
        }
        if (_width <= 0)
        {
            _width = rect.Size.X;
        }
        var both = minecraft is { ActiveSelf: true } || askAgain is { ActiveSelf: true };
        var size = new Vector2(_width, (both ? FullHeight : CompactHeight) + (reason is { ActiveSelf: true } ? ReasonHeight : 0));
        if (covered is { ActiveInHierarchy: true, Rect: { } under })
        {
            size = Vector2.Max(size, under.Size + new Vector2(2 * CoverMargin, 2 * OpenTransition.Rise));
        }
        rect.Size = size;
        okRect.Position = new Vector2(okRect.Position.X, both ? -24 - ButtonRow : -24);
    }
}
