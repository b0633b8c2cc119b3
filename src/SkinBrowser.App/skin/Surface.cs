using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// One face of a <see cref="BodyPart"/>: a quad on the same object whose renderer shows the face's own image,
/// cut out of the skin at (<see cref="x"/>, <see cref="y"/>) in bottom-left addressing.
/// </summary>
public sealed class Surface : Component
{
    public int x;
    public int y;
    public int width;
    public int height;
    public MeshRenderer? mr;

    /// <summary>The face's block in bottom-left pixel addressing, as set: no flip, no scaling.</summary>
    public RectF rect;

    public PixelImage? dest;

    protected override void OnCreate()
    {
        mr = Owner.GetComponent<MeshRenderer>();
        rect = new RectF(x, y, width, height);
        dest = new PixelImage(Math.Max(1, (int)rect.Width), Math.Max(1, (int)rect.Height)) { Filter = ImageFilter.Point };
        if (mr is not null)
        {
            mr.Material.MainImage = dest;
        }
    }

    /// <summary>Copies the face's block of <paramref name="image"/> into <see cref="dest"/> and sends it to the renderer.</summary>
    public void Load(PixelImage image)
    {
        if (dest is null)
        {
            return;
        }
        var block = image.GetPixels((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        dest.SetPixels(0, 0, dest.Width, dest.Height, block);
        dest.Apply();
    }

    /// <summary>Whether the face's block has pixels and lies inside an image of this size.</summary>
    internal bool Fits(PixelImage image) =>
        (int)rect.Width >= 1 && (int)rect.Height >= 1 && rect.X >= 0 && rect.Y >= 0
        && (int)rect.X + (int)rect.Width <= image.Width && (int)rect.Y + (int)rect.Height <= image.Height;
}
