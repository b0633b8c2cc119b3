using System.Numerics;

namespace SkinBrowser.Platform.UI;

/// <summary>
/// Stacks the active children of its object from the top down, in sibling order: the first <see cref="Top"/> below
/// the top, each keeping its own height and spanning the width inside <see cref="Padding"/>, <see cref="Spacing"/>
/// below the one before. Children are
/// placed whenever the column becomes active and in every frame step, so rows added or removed meanwhile
/// take their places before the next drawing.
/// </summary>
public sealed class ColumnLayout : Component
{
    public float Top;
    public float Padding;
    public float Spacing;

    protected override void OnActivate() => Arrange();

    protected override void OnFrame() => Arrange();

    public void Arrange()
    {
        var y = Top;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.Rect is not { } rect)
            {
                continue;
            }
            var height = rect.Size.Y + (rect.AnchorMax.Y - rect.AnchorMin.Y) * Owner.LayoutRect.Height;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1, 0);
            rect.Pivot = new Vector2(0.5f, 0);
            rect.Position = new Vector2(0, y);
            rect.Size = new Vector2(-2 * Padding, height);
            y += height + Spacing;
        }
    }
}
