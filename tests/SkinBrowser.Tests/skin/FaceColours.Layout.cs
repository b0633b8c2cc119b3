using SkinBrowser.Skin;

namespace SkinBrowser.Tests.Skin;

// The faces' rectangles and the quadrant colours, free of any image type, because the window tests link this
// file (and the app's own layout table) to paint and check the very same colours.
public static partial class FaceColours
{
    /// <summary>A face's rectangle in top-left addressing, as skin editors count: the app's own layout table,
    /// turned back from its bottom-left addressing.</summary>
    public static (int X, int Y, int W, int H) TopLeftRect(SkinPart part, bool outer, BoxFace face, bool slim = false)
    {
        var box = outer ? SkinLayout.Outer(part, slim) : SkinLayout.Inner(part, slim);
        var rect = SkinLayout.FaceRect(box, face, SkinLayout.Height);
        return (rect.X, SkinLayout.Height - rect.Y - rect.Height, rect.Width, rect.Height);
    }

    /// <summary>
    /// The colour of one quadrant: <paramref name="right"/> is the right half of the face image as a skin
    /// editor shows it, <paramref name="lower"/> its lower half (rows nearer the bottom of the editor's view).
    /// Channels step by 32, so every colour differs from every other by at least 32 in some channel.
    /// </summary>
    public static (byte R, byte G, byte B) Channels(SkinPart part, bool outer, BoxFace face, bool right, bool lower)
    {
        var id = ((((outer ? 1 : 0) * 6 + (int)part) * 6 + (int)face) * 2 + (right ? 1 : 0)) * 2 + (lower ? 1 : 0);
        return ((byte)((id & 7) * 32 + 16), (byte)(((id >> 3) & 7) * 32 + 16), (byte)(((id >> 6) & 7) * 32 + 16));
    }
}
