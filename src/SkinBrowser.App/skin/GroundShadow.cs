using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// A blocky shadow on the ground under a figure's feet: a flat see-through oval cut out in whole pixels like
/// the skin, so that the figure stands on something rather than floating.
/// </summary>
public static class GroundShadow
{
    /// <summary>Half the shadow's width (across the shoulders) and depth, in figure units.</summary>
    public const float HalfWidth = 10;
    public const float HalfDepth = 6;

    private static readonly Lazy<PixelImage> Picture = new(Draw);
    private static readonly Lazy<Mesh> Quad = new(() => new Mesh(
        [new(-HalfWidth, Lift, -HalfDepth), new(-HalfWidth, Lift, HalfDepth), new(HalfWidth, Lift, HalfDepth), new(HalfWidth, Lift, -HalfDepth)],
        [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
        [0, 1, 2, 0, 2, 3]));

    // A hair above the ground, so that the soles' own faces never fight it for depth.
    private const float Lift = 0.05f;

    /// <summary>Adds the shadow under <paramref name="figure"/>; it faces up, so it is seen from above and from the side.</summary>
    public static SceneObject Build(Scene scene, SceneObject figure)
    {
        var shadow = scene.CreateObject("groundShadow", figure);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = Quad.Value;
        renderer.Material.MainImage = Picture.Value;
        // The picture only cuts the oval out; how dark the shadow is comes from the tint's alpha.
        renderer.Material.AlphaTest = true;
        renderer.Material.Color = new Rgba(0, 0, 0, 0.32f);
        return shadow;
    }

    private static PixelImage Draw()
    {
        const int Width = 20;
        const int Height = 12;
        var image = new PixelImage(Width, Height) { Filter = ImageFilter.Point };
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var dx = (x + 0.5f - Width / 2f) / (Width / 2f);
                var dy = (y + 0.5f - Height / 2f) / (Height / 2f);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                image.SetPixel(x, y, new Rgba32(0, 0, 0, d > 1 ? (byte)0 : (byte)255));
            }
        }
        image.Apply();
        return image;
    }
}
