namespace SkinBrowser.Skin;

/// <summary>
/// The player-skin layout: where each part's box takes its texture, and the rectangle of every face.
/// Skin editors count rows from the top; images here count them from the bottom, so every rectangle is
/// converted once, in <see cref="FaceRect"/>.
/// </summary>
public static class SkinLayout
{
    public const int Width = 64;

    /// <summary>Height of the current layout.</summary>
    public const int Height = 64;

    /// <summary>Height of the old layout, which has only the top half.</summary>
    public const int LegacyHeight = 32;

    /// <summary>The inner box of a part. Slim arms are 3 pixels wide at the same texture origin.</summary>
    public static BoxTexture Inner(SkinPart part, bool slimArms = false) => part switch
    {
        SkinPart.Head => new(0, 0, 8, 8, 8),
        SkinPart.Body => new(16, 16, 8, 12, 4),
        SkinPart.RightArm => new(40, 16, slimArms ? 3 : 4, 12, 4),
        SkinPart.LeftArm => new(32, 48, slimArms ? 3 : 4, 12, 4),
        SkinPart.RightLeg => new(0, 16, 4, 12, 4),
        SkinPart.LeftLeg => new(16, 48, 4, 12, 4),
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };

    /// <summary>The outer-layer box of a part (hat, jacket, sleeves, trousers): same size, its own texture.</summary>
    public static BoxTexture Outer(SkinPart part, bool slimArms = false)
    {
        var inner = Inner(part, slimArms);
        var (u, v) = part switch
        {
            SkinPart.Head => (32, 0),
            SkinPart.Body => (16, 32),
            SkinPart.RightArm => (40, 32),
            SkinPart.LeftArm => (48, 48),
            SkinPart.RightLeg => (0, 32),
            SkinPart.LeftLeg => (0, 48),
            _ => throw new ArgumentOutOfRangeException(nameof(part)),
        };
        return inner with { U = u, V = v };
    }

    /// <summary>
    /// The rectangle of one face of a box, in bottom-left addressing of an image <paramref name="imageHeight"/>
    /// pixels tall. "Left" and "Right" are the figure's own sides.
    /// </summary>
    public static PixelRect FaceRect(BoxTexture box, BoxFace face, int imageHeight = Height)
    {
        var (u, v, w, h, d) = (box.U, box.V, box.Width, box.Height, box.Depth);
        // Top-left addressing, as skin editors show the layout.
        var (x, top, width, height) = face switch
        {
            BoxFace.Top => (u + d, v, w, d),
            BoxFace.Bottom => (u + d + w, v, w, d),
            BoxFace.Right => (u, v + d, d, h),
            BoxFace.Front => (u + d, v + d, w, h),
            BoxFace.Left => (u + d + w, v + d, d, h),
            BoxFace.Back => (u + 2 * d + w, v + d, w, h),
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };
        return new PixelRect(x, imageHeight - top - height, width, height);
    }

    /// <summary>The parts in the order of <see cref="Body.bodyParts"/> (without the outer layers).
    /// Declared before <see cref="BodyFaceRects"/>, which is built from it when the type is initialised.</summary>
    public static IReadOnlyList<SkinPart> BodyPartOrder { get; } =
        [SkinPart.Head, SkinPart.Body, SkinPart.LeftArm, SkinPart.RightArm, SkinPart.LeftLeg, SkinPart.RightLeg];

    /// <summary>
    /// The 72 face rectangles of the face-by-face figure in a 64x64 skin with 4-pixel arms: the parts in the
    /// order head, body, left arm, right arm, left leg, right leg, then their outer layers in the same order;
    /// each part's faces in the order front, back, left, right, top, bottom.
    /// </summary>
    public static IReadOnlyList<PixelRect> BodyFaceRects { get; } = BuildBodyFaceRects();

    private static PixelRect[] BuildBodyFaceRects()
    {
        var rects = new List<PixelRect>(72);
        foreach (var outer in new[] { false, true })
        {
            foreach (var part in BodyPartOrder)
            {
                var box = outer ? Outer(part) : Inner(part);
                foreach (var face in Enum.GetValues<BoxFace>())
                {
                    rects.Add(FaceRect(box, face));
                }
            }
        }
        return [.. rects];
    }
}
