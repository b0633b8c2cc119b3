namespace SkinBrowser.Platform.Graphics3D;

/// <summary>Draws a mesh with a material at its object's place in the viewport's world.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material Material = new();

    protected internal override void OnCloned(Component original, IReadOnlyDictionary<object, object> map) =>
        Material = ((MeshRenderer)original).Material.Clone();
}
