using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Skin;

/// <summary>
/// Test skins painted straight from the layout's own description, in top-left addressing as skin editors
/// count: every face of every box gets four quadrant colours of its own, so a face read from the wrong
/// rectangle, flipped or turned upside down shows colours that do not belong there.
/// </summary>
public static class FaceColours
{
    public enum Part
    {
        Head,
        Body,
        RightArm,
        LeftArm,
        RightLeg,
        LeftLeg,
    }

    public enum Face
    {
        Front,
        Back,
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>Texture origin (u, v) of a box, counted from the top-left, and its size.</summary>
    public static (int U, int V, int W, int H, int D) Box(Part part, bool outer, bool slim = false)
    {
        var armWidth = slim ? 3 : 4;
        return (part, outer) switch
        {
            (Part.Head, false) => (0, 0, 8, 8, 8),
            (Part.Head, true) => (32, 0, 8, 8, 8),
            (Part.Body, false) => (16, 16, 8, 12, 4),
            (Part.Body, true) => (16, 32, 8, 12, 4),
            (Part.RightArm, false) => (40, 16, armWidth, 12, 4),
            (Part.RightArm, true) => (40, 32, armWidth, 12, 4),
            (Part.LeftArm, false) => (32, 48, armWidth, 12, 4),
            (Part.LeftArm, true) => (48, 48, armWidth, 12, 4),
            (Part.RightLeg, false) => (0, 16, 4, 12, 4),
            (Part.RightLeg, true) => (0, 32, 4, 12, 4),
            (Part.LeftLeg, false) => (16, 48, 4, 12, 4),
            (Part.LeftLeg, true) => (0, 48, 4, 12, 4),
            _ => throw new ArgumentOutOfRangeException(nameof(part)),
        };
    }

    /// <summary>A face's rectangle, top-left addressing: the table of the layout's write-up.</summary>
    public static (int X, int Y, int W, int H) TopLeftRect(Part part, bool outer, Face face, bool slim = false)
    {
        var (u, v, w, h, d) = Box(part, outer, slim);
        return face switch
        {
            Face.Top => (u + d, v, w, d),
            Face.Bottom => (u + d + w, v, w, d),
            Face.Right => (u, v + d, d, h),
            Face.Front => (u + d, v + d, w, h),
            Face.Left => (u + d + w, v + d, d, h),
            Face.Back => (u + 2 * d + w, v + d, w, h),
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };
    }

    /// <summary>
    /// The colour of one quadrant: <paramref name="right"/> is the right half of the face image as a skin
    /// editor shows it, <paramref name="lower"/> its lower half (rows nearer the bottom of the editor's view).
    /// Channels step by 32, so every colour differs from every other by at least 32 in some channel.
    /// </summary>
    public static Rgba32 Colour(Part part, bool outer, Face face, bool right, bool lower)
    {
        var id = ((((outer ? 1 : 0) * 6 + (int)part) * 6 + (int)face) * 2 + (right ? 1 : 0)) * 2 + (lower ? 1 : 0);
        return new Rgba32((byte)((id & 7) * 32 + 16), (byte)(((id >> 3) & 7) * 32 + 16), (byte)(((id >> 6) & 7) * 32 + 16));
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
