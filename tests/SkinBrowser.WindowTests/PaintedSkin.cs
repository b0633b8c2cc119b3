using SkiaSharp;
using static SkinBrowser.Tests.Skin.FaceColours;
using Face = SkinBrowser.Skin.BoxFace;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.WindowTests;

/// <summary>
/// Test skins painted from the layout's description: every face has four quadrant colours of its own, and every
/// outer-layer face is painted on its right half only (as a skin editor shows it), so that its left half shows the
/// inner layer through it.
/// </summary>
public static class PaintedSkin
{
    public static SKColor Colour(Part part, bool outer, Face face, bool right, bool lower)
    {
        var (r, g, b) = Channels(part, outer, face, right, lower);
        return new SKColor(r, g, b);
    }

    /// <summary>Every colour that a face of <paramref name="part"/> shows, inner and outer layer.</summary>
    public static IReadOnlyList<SKColor> ColoursOf(Part part) =>
        [.. from outer in new[] { false, true }
            from face in Enum.GetValues<Face>()
            from right in new[] { false, true }
            from lower in new[] { false, true }
            where !outer || right
            select Colour(part, outer, face, right, lower)];

    /// <summary>Writes the skin as a PNG: 64x64 (classic or slim arms) or the old 64x32.</summary>
    public static void Write(string path, bool slim, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(SKColors.Transparent);
        foreach (var outer in new[] { false, true })
        {
            foreach (var part in Enum.GetValues<Part>())
            {
                if (height == 32 && (part is Part.LeftArm or Part.LeftLeg || (outer && part != Part.Head)))
                {
                    continue;
                }
                foreach (var face in Enum.GetValues<Face>())
                {
                    var (x, y, w, h) = TopLeftRect(part, outer, face, slim);
                    for (var row = 0; row < h; row++)
                    {
                        for (var col = 0; col < w; col++)
                        {
                            var right = col >= w / 2.0;
                            if (outer && !right)
                            {
                                continue;
                            }
                            bitmap.SetPixel(x + col, y + row, Colour(part, outer, face, right, row >= h / 2.0));
                        }
                    }
                }
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }
}
