using SkiaSharp;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.WindowTests;

/// <summary>
/// Where a figure wearing a <see cref="PaintedSkin"/> shows its head in a screenshot: the pixels whose colour is
/// best explained as one of the head's painted colours under the viewer's light (each face is shaded by a
/// factor of its own, from the ambient light's 0.55 up to a little over full), rather than as another part's.
/// </summary>
public sealed class HeadPixels
{
    private const float DarkestShade = 0.5f;
    private const float BrightestShade = 1.15f;
    private const float Tolerance = 9;

    private static readonly (SKColor Colour, bool Head)[] Painted =
        [.. Enum.GetValues<Part>().SelectMany(part => PaintedSkin.ColoursOf(part).Select(colour => (colour, part == Part.Head)))
            // A grey could be any grey of the backdrop or the shadow under some shade.
            .Where(p => !(p.colour.Red == p.colour.Green && p.colour.Green == p.colour.Blue))];

    private readonly bool[,] _head;

    /// <summary>Classifies every pixel of the rectangle from (left, top) to (right, bottom), in window pixels.</summary>
    public HeadPixels(string screenshot, int left, int top, int right, int bottom)
    {
        using var bitmap = SKBitmap.Decode(screenshot) ?? throw new InvalidDataException(screenshot + " is not a PNG.");
        (Left, Top) = (left, top);
        _head = new bool[right - left, bottom - top];
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var head = IsHead(bitmap.GetPixel(x, y));
                _head[x - left, y - top] = head;
                Count += head ? 1 : 0;
            }
        }
    }

    public int Left { get; }

    public int Top { get; }

    /// <summary>How many pixels show the head.</summary>
    public int Count { get; }

    /// <summary>
    /// The head's extent in window pixels: the longest unbroken run of rows, and of columns, that each hold at
    /// least a quarter of the head pixels of the fullest row (or column), so that body pixels whose shade happens
    /// to match a head colour, scattered over the figure, do not stretch it; null when there is no head.
    /// </summary>
    public (int Left, int Top, int Right, int Bottom)? Extent()
    {
        var width = _head.GetLength(0);
        var height = _head.GetLength(1);
        var perRow = Enumerable.Range(0, height).Select(y => Enumerable.Range(0, width).Count(x => _head[x, y])).ToArray();
        var perColumn = Enumerable.Range(0, width).Select(x => Enumerable.Range(0, height).Count(y => _head[x, y])).ToArray();
        if (DenseRun(perRow) is not var (top, bottom) || DenseRun(perColumn) is not var (left, right))
        {
            return null;
        }
        return (Left + left, Top + top, Left + right, Top + bottom);
    }

    private static (int First, int Last)? DenseRun(int[] counts)
    {
        var threshold = Math.Max(3, counts.Max() / 4);
        (int First, int Last)? best = null;
        var start = -1;
        for (var i = 0; i <= counts.Length; i++)
        {
            var dense = i < counts.Length && counts[i] >= threshold;
            if (dense && start < 0)
            {
                start = i;
            }
            else if (!dense && start >= 0)
            {
                if (best is not { } b || i - 1 - start > b.Last - b.First)
                {
                    best = (start, i - 1);
                }
                start = -1;
            }
        }
        return best;
    }

    private static bool IsHead(SKColor pixel)
    {
        var best = float.MaxValue;
        var head = false;
        foreach (var (colour, isHead) in Painted)
        {
            var error = ShadedError(pixel, colour);
            if (error < best)
            {
                (best, head) = (error, isHead);
            }
        }
        return head && best <= Tolerance;
    }

    /// <summary>How far the pixel lies from the colour under the shade that brings it nearest (largest channel difference).</summary>
    private static float ShadedError(SKColor pixel, SKColor colour)
    {
        float r = colour.Red, g = colour.Green, b = colour.Blue;
        var shade = Math.Clamp((pixel.Red * r + pixel.Green * g + pixel.Blue * b) / (r * r + g * g + b * b), DarkestShade, BrightestShade);
        return MathF.Max(MathF.Abs(pixel.Red - shade * r), MathF.Max(MathF.Abs(pixel.Green - shade * g), MathF.Abs(pixel.Blue - shade * b)));
    }
}
