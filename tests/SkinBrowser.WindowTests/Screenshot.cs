using SkiaSharp;

namespace SkinBrowser.WindowTests;

/// <summary>
/// A screenshot read back from a PNG, addressed in the canvas units of the app's 540x960 reference layout:
/// a point is an anchor of the window (0..1 across, 0..1 down) plus an offset in canvas units.
/// </summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap _bitmap;

    public Screenshot(string path)
    {
        _bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable PNG.");
        Scale = MathF.Min(Width / 540f, Height / 960f);
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; }

    public (int X, int Y) ToPixel(float anchorX, float anchorY, float dx, float dy)
    {
        var canvasWidth = Width / Scale;
        var canvasHeight = Height / Scale;
        return ((int)((anchorX * canvasWidth + dx) * Scale), (int)((anchorY * canvasHeight + dy) * Scale));
    }

    public SKColor At(float anchorX, float anchorY, float dx, float dy)
    {
        var (x, y) = ToPixel(anchorX, anchorY, dx, dy);
        return _bitmap.GetPixel(x, y);
    }

    /// <summary>Every pixel of a canvas-unit rectangle given by its corners relative to one anchor.</summary>
    public IEnumerable<SKColor> Region(float anchorX, float anchorY, float left, float top, float right, float bottom)
    {
        var (x0, y0) = ToPixel(anchorX, anchorY, left, top);
        var (x1, y1) = ToPixel(anchorX, anchorY, right, bottom);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                yield return _bitmap.GetPixel(x, y);
            }
        }
    }

    public static bool Near(SKColor actual, SKColor expected, int tolerance) =>
        Math.Abs(actual.Red - expected.Red) <= tolerance && Math.Abs(actual.Green - expected.Green) <= tolerance && Math.Abs(actual.Blue - expected.Blue) <= tolerance;

    public void Dispose() => _bitmap.Dispose();
}
