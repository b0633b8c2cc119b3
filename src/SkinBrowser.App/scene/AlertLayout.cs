using System.Numerics;
using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>
/// Fits the alert's card to what it holds: with START THE GAME under OK it is tall enough for both, and without it
/// the card closes up under OK instead of leaving an empty band.
/// </summary>
public sealed class AlertLayout : Component
{
    public SceneObject? card;
    public SceneObject? ok;
    public SceneObject? minecraft;

    public const float FullHeight = 330;
    public const float CompactHeight = 250;
    private const float ButtonRow = 80;

    protected override void OnActivate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (card?.Rect is not { } rect || ok?.Rect is not { } okRect)
        {
            return;
        }
        var both = minecraft is { ActiveSelf: true };
        rect.Size = new Vector2(rect.Size.X, both ? FullHeight : CompactHeight);
        okRect.Position = new Vector2(okRect.Position.X, both ? -24 - ButtonRow : -24);
    }
}
