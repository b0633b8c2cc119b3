using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>The app's small pictures, drawn in code as point-filtered pixel art so their pixels stay crisp.</summary>
public static class PixelArt
{
    /// <summary>A grass block seen from the front: green top with a ragged edge, speckled dirt below.</summary>
    public static PixelImage GrassBlock()
    {
        const int Size = 16;
        var image = new PixelImage(Size, Size) { Filter = ImageFilter.Point };
        Rgba32[] grass = [new(93, 174, 58), new(78, 150, 46), new(110, 190, 70)];
        Rgba32[] dirt = [new(134, 96, 67), new(112, 78, 53), new(150, 110, 80), new(96, 66, 45)];
        for (var x = 0; x < Size; x++)
        {
            // Rows count up from the bottom; the grass hangs 3 to 5 pixels down from the top.
            var grassDepth = 3 + (int)(Hash(x, 99) % 3);
            for (var y = 0; y < Size; y++)
            {
                var fromTop = Size - 1 - y;
                var shades = fromTop < grassDepth ? grass : dirt;
                image.SetPixel(x, y, shades[Hash(x, y) % (uint)shades.Length]);
            }
        }
        image.Apply();
        return image;
    }

    /// <summary>A five-pointed star in the accent gold, 11 pixels square.</summary>
    public static PixelImage Star(bool filled = true)
    {
        string[] rows =
        [
            ".....#.....",
            "....###....",
            "....###....",
            "###########",
            ".#########.",
            "..#######..",
            "..#######..",
            ".####.####.",
            ".###...###.",
            "##.......##",
            "...........",
        ];
        return Icon(rows, filled ? new Rgba32(242, 182, 50) : new Rgba32(90, 100, 112));
    }

    /// <summary>A point-filtered icon from rows of text, top row first; '#' is a pixel in the colour.</summary>
    public static PixelImage Icon(string[] rows, Rgba32 colour)
    {
        var image = new PixelImage(rows[0].Length, rows.Length) { Filter = ImageFilter.Point };
        for (var row = 0; row < rows.Length; row++)
        {
            for (var x = 0; x < rows[row].Length; x++)
            {
                // The picture is written top row first; images count rows from the bottom.
                image.SetPixel(x, rows.Length - 1 - row, rows[row][x] == '#' ? colour : Rgba32.Transparent);
            }
        }
        image.Apply();
        return image;
    }

    /// <summary>The screen's ground: slate blocks of slightly different shades, one pixel per 10 canvas units.</summary>
    public static PixelImage SlateGround(int width = 54, int height = 96)
    {
        var image = new PixelImage(width, height) { Filter = ImageFilter.Point };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var shade = (int)(Hash(x / 2, y / 2) % 7);
                var fine = (int)(Hash(x, y) % 3);
                var v = (byte)(24 + shade + fine);
                image.SetPixel(x, y, new Rgba32(v, (byte)(v + 6), (byte)(v + 14)));
            }
        }
        image.Apply();
        return image;
    }

    /// <summary>A fixed scramble of two integers, so the art is the same on every run.</summary>
    private static uint Hash(int x, int y)
    {
        var h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }
}
