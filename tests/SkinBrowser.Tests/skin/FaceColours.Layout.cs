namespace SkinBrowser.Tests.Skin;

// The layout's face table and the quadrant colours, free of any image type, because the window tests link this
// file to paint and check the very same colours.
public static partial class FaceColours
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
    public static (byte R, byte G, byte B) Channels(Part part, bool outer, Face face, bool right, bool lower)
    {
        var id = ((((outer ? 1 : 0) * 6 + (int)part) * 6 + (int)face) * 2 + (right ? 1 : 0)) * 2 + (lower ? 1 : 0);
        return ((byte)((id & 7) * 32 + 16), (byte)(((id >> 3) & 7) * 32 + 16), (byte)(((id >> 6) & 7) * 32 + 16));
    }
}
