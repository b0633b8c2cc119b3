using SkinBrowser.Platform;
using Face = SkinBrowser.Skin.BoxFace;
using Part = SkinBrowser.Skin.SkinPart;

namespace SkinBrowser.Tests.Skin;

/// <summary>
/// Test skins painted from the app's own layout table, in top-left addressing as skin editors count: every
/// face of every box gets four quadrant colours of its own, so a face read from the wrong rectangle, flipped
/// or turned upside down shows colours that do not belong there.
/// </summary>
public static partial class FaceColours
{
    /// <summary>The quadrant colour of <see cref="Channels"/> as an image colour.</summary>
    public static Rgba32 Colour(Part part, bool outer, Face face, bool right, bool lower)
    {
        var (r, g, b) = Channels(part, outer, face, right, lower);
        return new Rgba32(r, g, b);
    }

    /// <summary>
    /// A skin with every face painted. <paramref name="withOuter"/> paints the outer-layer faces too (opaque);
    /// otherwise they stay fully transparent. The old layout (height 32) has the head, hat, body, right arm
    /// and right leg only.
    /// </summary>
    public static PixelImage Paint(int height, bool slim, bool withOuter)
    {
        var image = new PixelImage(64, height) { Filter = ImageFilter.Point };
        foreach (var outer in new[] { false, true })
        {
            foreach (var part in Enum.GetValues<Part>())
            {
                if (height == 32 && (part is Part.LeftArm or Part.LeftLeg || (outer && part != Part.Head)))
                {
                    continue;
                }
                if (outer && !withOuter)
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
                            var colour = Colour(part, outer, face, right: col >= w / 2.0, lower: row >= h / 2.0);
                            image.SetPixel(x + col, height - 1 - (y + row), colour);
                        }
                    }
                }
            }
        }
        image.Apply();
        return image;
    }
}
