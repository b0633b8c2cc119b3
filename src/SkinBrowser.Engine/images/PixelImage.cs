namespace SkinBrowser.Platform;

/// <summary>
/// An RGBA image kept on the processor side. Pixels are addressed from the bottom-left: x counts from the
/// left, y upward from the bottom row, and a block (x, y, w, h) names its bottom-left pixel. Rows are stored
/// bottom row first, so the storage order is the addressing order.
/// </summary>
public sealed class PixelImage
{
    private static int s_nextId;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        }
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per image for the life of the process; the window backend keys its GPU textures on it.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] Pixels { get; }

    public ImageFilter Filter { get; set; } = ImageFilter.Bilinear;

    public ImageWrap Wrap { get; set; } = ImageWrap.Clamp;

    /// <summary>Grows with every <see cref="Apply"/>; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }

    public Rgba32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 colour)
    {
        var i = Index(x, y);
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
        Pixels[i + 3] = colour.A;
    }

    /// <summary>The block's pixels row by row, bottom row first.</summary>
    public Rgba32[] GetPixels(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height);
        var block = new Rgba32[width * height];
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                block[row * width + col] = GetPixel(x + col, y + row);
            }
        }
        return block;
    }

    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Rgba32> block)
    {
        CheckBlock(x, y, width, height);
        if (block.Length != width * height)
        {
            throw new ArgumentException("The block does not have width x height pixels.", nameof(block));
        }
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                SetPixel(x + col, y + row, block[row * width + col]);
            }
        }
    }

    public void Fill(Rgba32 colour)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = colour.R;
            Pixels[i + 1] = colour.G;
            Pixels[i + 2] = colour.B;
            Pixels[i + 3] = colour.A;
        }
    }

    /// <summary>Marks the pixels changed so that the GPU copy is refreshed before the next draw.</summary>
    public void Apply() => Version++;

    public PixelImage Clone()
    {
        var copy = new PixelImage(Width, Height) { Filter = Filter, Wrap = Wrap };
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside a {Width}x{Height} image.");
        }
        return (y * Width + x) * 4;
    }

    private void CheckBlock(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {width}, {height}) is outside a {Width}x{Height} image.");
        }
    }
}
