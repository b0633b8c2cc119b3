using System.Numerics;

namespace SkinBrowser.Platform.Graphics3D;

/// <summary>A triangle mesh built in code: positions, texture coordinates (v up from the image's bottom row) and indices.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, Vector2[] uvs, int[] triangles)
    {
        if (vertices.Length != uvs.Length)
        {
            throw new ArgumentException("Every vertex needs a texture coordinate.", nameof(uvs));
        }
        if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertices.Length))
        {
            throw new ArgumentException("Indices must form whole triangles of existing vertices.", nameof(triangles));
        }
        Vertices = vertices;
        Uvs = uvs;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; }

    public Vector2[] Uvs { get; }

    public int[] Triangles { get; }
}
