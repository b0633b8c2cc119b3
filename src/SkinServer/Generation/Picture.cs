/*
 * Holds one row-major array of colours that the shape methods draw into, later calls overwriting
 * earlier ones without blending, so callers paint back to front. Shapes reach the array through
 * Set or Fill, which clip to the picture, so they may hang over its edges. ToRgbaBytes then
 * flattens the result for an encoder.
 */
namespace SkinServer.Generation;

/// <summary>
/// A plain RGBA raster for banners, icons and video frames. Drawn by our own code rather than a graphics library
/// so that the pixels, and with them the encoded files, are the same on every machine.
/// </summary>
internal sealed class Picture(int width, int height)
{
    private readonly Rgba[] _pixels = new Rgba[width * height];

    public int Width { get; } = width;

    public int Height { get; } = height;

    public ReadOnlySpan<Rgba> Pixels => _pixels;

    public void Set(int x, int y, Rgba colour)
    {
        // Without the x test, x = Width would land on the first pixel of the next row.
        if (x >= 0 && y >= 0 && x < Width && y < Height)
        {
            _pixels[(y * Width) + x] = colour;
        }
    }

    public void Fill(int left, int top, int w, int h, Rgba colour)
    {
        // Both edges are clamped, so a rectangle wholly to one side, or with no width, gives x1 <=
        // x0 and draws nothing.
        var x0 = Math.Clamp(left, 0, Width);
        var x1 = Math.Clamp(left + w, 0, Width);
        if (x1 <= x0)
        {
            return;
        }

        for (var y = Math.Max(0, top); y < Math.Min(Height, top + h); y++)
        {
            _pixels.AsSpan((y * Width) + x0, x1 - x0).Fill(colour);
        }
    }

    public void VerticalGradient(Rgba top, Rgba bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            Fill(0, y, Width, 1, top.Mix(bottom, y / (double)(Height - 1)));
        }
    }

    public void RoundedRect(int left, int top, int w, int h, int radius, Rgba colour)
    {
        for (var y = top; y < top + h; y++)
        {
            for (var x = left; x < left + w; x++)
            {
                // Distance past the straight part of the edge, 0 between the corner centres. With
                // left 0, w 10 and radius 3, x = 0 and x = 9 give 3, and x = 3 to 6 give 0; pixel
                // (0, 0) has 9 + 9 > 9 and stays unpainted.
                var dx = Math.Max(Math.Max(left + radius - x, x - (left + w - 1 - radius)), 0);
                var dy = Math.Max(Math.Max(top + radius - y, y - (top + h - 1 - radius)), 0);
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    Set(x, y, colour);
                }
            }
        }
    }

    /// <summary>
    /// The side of 2 * radius + 1 leaves no straight part, so only the corner arcs remain, centred
    /// on (cx, cy).
    /// </summary>
    public void Circle(int cx, int cy, int radius, Rgba colour) => RoundedRect(cx - radius, cy - radius, (2 * radius) + 1, (2 * radius) + 1, radius, colour);

    /// <summary>A block seen from the front and above: a lit top, a front and a shaded side.</summary>
    public void Block(int left, int top, int size, Rgba colour)
    {
        var lip = Math.Max(2, size / 4);
        Fill(left, top + lip, size, size, colour);
        Fill(left + size, top + lip, lip, size, colour.Shade(0.7));
        // Each row down shifts one pixel left, slanting the top face; Set then darkens the row's
        // last pixel. Size 16 gives a lip of 4 and a block 20 pixels wide and high.
        for (var i = 0; i < lip; i++)
        {
            Fill(left + lip - i, top + i, size, 1, colour.Shade(1.25));
            Set(left + size + lip - i - 1, top + i, colour.Shade(0.9));
        }

        Fill(left, top + lip + size - Math.Max(1, size / 8), size, Math.Max(1, size / 8), colour.Shade(0.8));
    }

    public void Text(int left, int top, int scale, string text, Rgba colour, Rgba? shadow = null)
    {
        // The shadow goes first so that the text covers it.
        if (shadow is { } s)
        {
            var offset = Math.Max(1, scale / 3);
            PixelFont.Draw(this, left + offset, top + offset, scale, text, s);
        }

        PixelFont.Draw(this, left, top, scale, text, colour);
    }

    public byte[] ToRgbaBytes()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            bytes[i * 4] = _pixels[i].R;
            bytes[(i * 4) + 1] = _pixels[i].G;
            bytes[(i * 4) + 2] = _pixels[i].B;
            bytes[(i * 4) + 3] = _pixels[i].A;
        }

        return bytes;
    }
}
