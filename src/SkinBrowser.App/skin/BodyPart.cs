using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>A cuboid of the face-by-face figure: six <see cref="Surface"/>s, loaded together.</summary>
public sealed class BodyPart : Component
{
    public Surface? front;
    public Surface? back;
    public Surface? left;
    public Surface? right;
    public Surface? top;
    public Surface? bottom;

    /// <summary>The faces in the order front, back, left, right, top, bottom, fixed at creation.</summary>
    public Surface?[] surfaces = [];

    protected override void OnCreate() => surfaces = [front, back, left, right, top, bottom];

    public void Load(PixelImage image)
    {
        foreach (var surface in surfaces)
        {
            surface?.Load(image);
        }
    }
}
