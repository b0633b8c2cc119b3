using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>
/// The face-by-face figure: twelve cuboids (the six parts and their outer layers), each face showing its own
/// image cut out of the skin. A skin of the old 64x32 layout is first brought to the 64x64 layout.
/// </summary>
public sealed class Body : Component
{
    /// <summary>Supplies every pixel of a normalised skin that the old layout lacks.</summary>
    public PixelImage? emptySkinTemplate;

    public BodyPart? head;
    public BodyPart? body;
    public BodyPart? leftArm;
    public BodyPart? rightArm;
    public BodyPart? leftLeg;
    public BodyPart? rightLeg;
    public BodyPart? head2;
    public BodyPart? body2;
    public BodyPart? leftArm2;
    public BodyPart? rightArm2;
    public BodyPart? leftLeg2;
    public BodyPart? rightLeg2;

    /// <summary>The image of height 64 that the faces were last loaded from.</summary>
    public PixelImage? skin;

    /// <summary>The parts in the order head, body, leftArm, rightArm, leftLeg, rightLeg, then their outer layers.</summary>
    public BodyPart?[] bodyParts = [];

    protected override void OnCreate() =>
        bodyParts = [head, body, leftArm, rightArm, leftLeg, rightLeg, head2, body2, leftArm2, rightArm2, leftLeg2, rightLeg2];

    /// <summary>
    /// Loads every face from <paramref name="image"/>, normalising an image whose height is not 64. An image
    /// that some face cannot be read from changes no face: the load is refused as a whole, with an error line,
    /// rather than leaving the figure half old, half new.
    /// </summary>
    public bool LoadSkin(PixelImage? image)
    {
        if (image is null)
        {
            Log.Error("Body.LoadSkin: no image.");
            return false;
        }
        PixelImage source;
        if (image.Height == SkinLayout.Height)
        {
            source = image;
        }
        else if (image.Width >= SkinLayout.Width && image.Height >= SkinLayout.LegacyHeight)
        {
            source = NormalizedSkin(image);
        }
        else
        {
            Log.Error($"Body.LoadSkin: a {image.Width}x{image.Height} image is too small for a skin.");
            return false;
        }
        foreach (var part in bodyParts)
        {
            if (part is null)
            {
                continue;
            }
            foreach (var surface in part.surfaces)
            {
                if (surface is not null && !surface.Fits(source))
                {
                    Log.Error($"Body.LoadSkin: the face ({surface.x}, {surface.y}, {surface.width}, {surface.height}) lies outside a {source.Width}x{source.Height} image.");
                    return false;
                }
            }
        }
        skin = source;
        foreach (var part in bodyParts)
        {
            part?.Load(skin);
        }
        return true;
    }

    /// <summary>
    /// The 64x64 form of an old-layout skin: the template everywhere, the old image as the top half, and its
    /// leg and arm blocks copied unmirrored to the places of the second leg and arm. Not applied: only the
    /// faces read it.
    /// </summary>
    public PixelImage NormalizedSkin(PixelImage image)
    {
        var result = new PixelImage(SkinLayout.Width, SkinLayout.Height) { Filter = ImageFilter.Point };
        if (emptySkinTemplate is { Width: >= SkinLayout.Width, Height: >= SkinLayout.Height } template)
        {
            result.SetPixels(0, 0, 64, 64, template.GetPixels(0, 0, 64, 64));
        }
        else if (emptySkinTemplate is not null)
        {
            // A template without the block to copy must not cost the load: those pixels stay transparent.
            Log.Error($"Body.NormalizedSkin: the {emptySkinTemplate.Width}x{emptySkinTemplate.Height} template is smaller than a 64x64 skin.");
        }
        result.SetPixels(0, 32, 64, 32, image.GetPixels(0, 0, 64, 32));
        result.SetPixels(16, 0, 16, 16, image.GetPixels(0, 0, 16, 16));
        result.SetPixels(32, 0, 16, 16, image.GetPixels(40, 0, 16, 16));
        return result;
    }
}
