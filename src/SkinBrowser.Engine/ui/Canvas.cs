using System.Numerics;

namespace SkinBrowser.Platform.UI;

/// <summary>
/// The root of a UI tree. It scales its reference resolution to fit the window: the shorter side (relative
/// to the reference) matches, and the other side grows, so stretched panels fill any window shape.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize = new(540, 960);

    /// <summary>
    /// A phone screen whose notch and bars the window shows, so that phone layouts can be previewed on the
    /// desktop (for one, 1080 x 2340 with the safe area (0, 90, 1080, 2160)). None by default.
    /// </summary>
    [Setting]
    public SafeAreaPreview SafeAreaPreview = new();

    /// <summary>Canvas units to window pixels.</summary>
    public float Scale
    {
        get
        {
            var px = Services.Screen.PixelSize;
            return MathF.Max(1e-3f, MathF.Min(px.X / ReferenceSize.X, px.Y / ReferenceSize.Y));
        }
    }

    /// <summary>
    /// Where in the window this canvas's UI lies. A layout made for a portrait screen keeps its shape in a wide
    /// window as a <see cref="CanvasPart.Column"/>, and another canvas can fill the room
    /// <see cref="CanvasPart.Beside"/> it.
    /// </summary>
    public CanvasPart Part = CanvasPart.Whole;

    /// <summary>The widest a column may be, as a share of its height.</summary>
    public float ColumnAspect = 540f / 960f;

    /// <summary>
    /// How many columns wide the window must be before anything is put beside the column; a window a little
    /// wider than one column widens the column instead of leaving a strip too narrow to use.
    /// </summary>
    public float BesideFrom = 1.6f;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => Services.Screen.PixelSize / Scale;

    /// <summary>The rectangle, in canvas units, that this canvas's UI is laid out in.</summary>
    public RectF ContentRect
    {
        get
        {
            var size = Size;
            var column = size.Y * ColumnAspect;
            if (size.X < column * BesideFrom)
            {
                column = size.X;
            }
            return Part switch
            {
                CanvasPart.Column => new RectF(0, 0, column, size.Y),
                CanvasPart.Beside => new RectF(column, 0, size.X - column, size.Y),
                _ => new RectF(0, 0, size.X, size.Y),
            };
        }
    }

    protected override void OnCreate()
    {
        // The host's settings check refuses a preview that does not fit; a host that sets one without it is told here.
        if (SafeAreaPreview.Problem() is { } problem)
        {
            Log.Error($"Safe area preview {SafeAreaPreview} not shown: {problem}.");
            return;
        }
        if (SafeAreaPreview.IsSet)
        {
            Services.Screen.Preview = SafeAreaPreview;
        }
    }

    /// <summary>The screen's safe area in canvas units.</summary>
    public RectF SafeArea
    {
        get
        {
            var s = Scale;
            var a = Services.Screen.SafeArea;
            return new RectF(a.X / s, a.Y / s, a.Width / s, a.Height / s);
        }
    }
}
