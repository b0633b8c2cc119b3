namespace SkinServer.Tests;

/// <summary>
/// The face rectangles of the skin layouts, written out independently of the generator so that a fault in its
/// geometry shows up here instead of being repeated.
/// </summary>
public static class SkinLayout
{
    /// <summary>(x, y, w, h) from the top-left of the six faces of a box.</summary>
    public static IEnumerable<(int X, int Y, int W, int H)> Faces(int u, int v, int w, int h, int d) =>
    [
        (u + d, v, w, d), (u + d + w, v, w, d), (u, v + d, d, h), (u + d, v + d, w, h), (u + d + w, v + d, d, h), (u + (2 * d) + w, v + d, w, h),
    ];

    /// <summary>Every inner-layer face of a layout: the parts a figure is made of, which must be opaque.</summary>
    public static IEnumerable<(int X, int Y, int W, int H)> InnerFaces(int height, bool slim)
    {
        var arm = slim ? 3 : 4;
        var faces = Faces(0, 0, 8, 8, 8).Concat(Faces(16, 16, 8, 12, 4)).Concat(Faces(40, 16, arm, 12, 4)).Concat(Faces(0, 16, 4, 12, 4));
        return height == 32 ? faces : faces.Concat(Faces(32, 48, arm, 12, 4)).Concat(Faces(16, 48, 4, 12, 4));
    }

    /// <summary>The right arm's texture area when arms are 4 wide; the part that a slim arm leaves unused.</summary>
    public static IEnumerable<(int X, int Y)> OutsideSlimRightArm() =>
        Faces(40, 16, 4, 12, 4).SelectMany(Pixels).Except(Faces(40, 16, 3, 12, 4).SelectMany(Pixels));

    public static IEnumerable<(int X, int Y)> Pixels((int X, int Y, int W, int H) rect) =>
        from y in Enumerable.Range(rect.Y, rect.H) from x in Enumerable.Range(rect.X, rect.W) select (x, y);
}
