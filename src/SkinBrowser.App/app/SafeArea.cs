using System.Numerics;
using SkinBrowser.Platform;

namespace Managers;

/// <summary>
/// Stretches its panel over the screen's safe area, the part that no notch, rounded corner or system bar
/// covers, by setting the panel's anchors; the panel's offsets stay as the scene set them. The safe area is read
/// when the component is created and when it starts, and not followed afterwards.
/// <para>Screen rectangles here count in pixels from the screen's bottom-left corner, as phones report them; the
/// engine's anchors count from the top-left, so each height is turned over when the anchors are set.</para>
/// </summary>
public sealed class SafeArea : Component
{
    /// <summary>The rectangle node of this component's own object, whose anchors are set.</summary>
    public RectNode? Panel;

    /// <summary>The safe area applied last, in pixels from the bottom-left; all zero until the first application.</summary>
    public RectF LastSafeArea;

    /// <summary>The panel's lower anchor, counted from the parent's bottom-left corner.</summary>
    public Vector2 LowerAnchor => Panel is null ? Vector2.Zero : new Vector2(Panel.AnchorMin.X, 1 - Panel.AnchorMax.Y);

    /// <summary>The panel's upper anchor, counted from the parent's bottom-left corner.</summary>
    public Vector2 UpperAnchor => Panel is null ? Vector2.One : new Vector2(Panel.AnchorMax.X, 1 - Panel.AnchorMin.Y);

    protected override void OnCreate()
    {
        Panel = Owner.Rect;
        Refresh();
    }

    protected override void OnStart() => Refresh();

    /// <summary>Applies the safe area when it differs from the one applied last.</summary>
    public void Refresh()
    {
        var safeArea = GetSafeArea();
        if (safeArea != LastSafeArea)
        {
            ApplySafeArea(safeArea);
        }
    }

    /// <summary>The platform's current safe area of the screen, in pixels from the bottom-left corner.</summary>
    public RectF GetSafeArea()
    {
        var screen = Services.Screen;
        var a = screen.SafeArea;
        return new RectF(a.X, screen.PixelSize.Y - a.Bottom, a.Width, a.Height);
    }

    /// <summary>Sets the anchors of <see cref="Panel"/> from <paramref name="r"/>, a rectangle in pixels from the bottom-left.</summary>
    public void ApplySafeArea(RectF r)
    {
        var size = Services.Screen.PixelSize;
        // A screen without width or height (a window being minimised) has no fractions: the anchors stay, and
        // the area is not noted as applied, so that the next refresh on a real screen still applies it.
        if (Panel is null || !(size.X > 0 && size.Y > 0))
        {
            return;
        }
        LastSafeArea = r;
        var w = size.X;
        var h = size.Y;
        var lower = new Vector2(r.X / w, r.Y / h);
        var upper = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        Panel.AnchorMin = new Vector2(lower.X, 1 - upper.Y);
        Panel.AnchorMax = new Vector2(upper.X, 1 - lower.Y);
    }
}
