using Raylib_cs;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// One thing a frame draws, with every value that decides its pixels, so that two frames' items compare equal
/// exactly when they would paint the same; <see cref="Bounds"/> holds every pixel it may touch.
/// </summary>
internal readonly struct DrawItem : IEquatable<DrawItem>
{
    public DrawKind Kind { get; init; }

    /// <summary>The rectangle filled, the texture's destination, the label's box or the viewport, in pixels.</summary>
    public Rectangle Rect { get; init; }

    public Rectangle Bounds { get; init; }

    public Color Colour { get; init; }

    /// <summary>A rounded fill's roundness, or a label's size in pixels.</summary>
    public float Value { get; init; }

    public PixelImage? Image { get; init; }

    /// <summary>The image's version, filter and wrap as they were when the item was made.</summary>
    public int ImageVersion { get; init; }

    public ImageFilter Filter { get; init; }

    public ImageWrap Wrap { get; init; }

    public TextElement? Label { get; init; }

    public string? Text { get; init; }

    public TextAlign Align { get; init; }

    public VerticalAlign VerticalAlign { get; init; }

    public bool WrapText { get; init; }

    public bool Shadow { get; init; }

    public Viewport3D? Viewport { get; init; }

    public bool Overlaps(in DrawItem other) =>
        Bounds.X < other.Bounds.X + other.Bounds.Width && other.Bounds.X < Bounds.X + Bounds.Width
        && Bounds.Y < other.Bounds.Y + other.Bounds.Height && other.Bounds.Y < Bounds.Y + Bounds.Height;

    public bool Equals(DrawItem other) =>
        Kind == other.Kind && Same(Rect, other.Rect) && Same(Colour, other.Colour) && Value.Equals(other.Value)
        && ReferenceEquals(Image, other.Image) && ImageVersion == other.ImageVersion && Filter == other.Filter && Wrap == other.Wrap
        && ReferenceEquals(Label, other.Label) && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && Align == other.Align && VerticalAlign == other.VerticalAlign && WrapText == other.WrapText && Shadow == other.Shadow
        && ReferenceEquals(Viewport, other.Viewport);

    public override bool Equals(object? obj) => obj is DrawItem other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Rect.X, Rect.Y, Rect.Width, Rect.Height, Text, Image, ImageVersion);

    private static bool Same(Rectangle a, Rectangle b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
}
