using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>
/// Layout of a UI object inside its parent's rectangle. Anchors and pivot run from (0, 0) at the parent's
/// top-left to (1, 1) at its bottom-right. The size is the anchored span plus <see cref="Size"/>; the pivot
/// point sits <see cref="Position"/> away from the anchors' reference point.
/// </summary>
public sealed class RectNode
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    public RectNode Clone() => (RectNode)MemberwiseClone();

    public RectF Resolve(RectF parent)
    {
        var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = aMax - aMin + Size;
        var reference = aMin + (aMax - aMin) * Pivot;
        var pivotPoint = reference + Position;
        var min = pivotPoint - size * Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public static RectNode Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        Pivot = new Vector2(0.5f, 0.5f),
        Position = new Vector2((left - right) / 2, (top - bottom) / 2),
        Size = new Vector2(-(left + right), -(top + bottom)),
    };

    /// <summary>A fixed-size box whose pivot sits at <paramref name="anchor"/> of the parent, moved by <paramref name="offset"/>.</summary>
    public static RectNode At(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        Pivot = pivot ?? anchor,
        Position = offset,
        Size = size,
    };

    /// <summary>A band across the parent's width at a given height from its top (or bottom when <paramref name="fromBottom"/>).</summary>
    public static RectNode Band(float y, float height, bool fromBottom = false, float sideMargin = 0) => new()
    {
        AnchorMin = new Vector2(0, fromBottom ? 1 : 0),
        AnchorMax = new Vector2(1, fromBottom ? 1 : 0),
        Pivot = new Vector2(0.5f, fromBottom ? 1 : 0),
        Position = new Vector2(0, fromBottom ? -y : y),
        Size = new Vector2(-2 * sideMargin, height),
    };
}
