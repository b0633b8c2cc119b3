using System.Numerics;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// Builds textured boxes the way the game maps a skin onto them. Each face is a quad wound counter-clockwise
/// as seen from outside (the side that is drawn when back faces are culled), and its corners are listed in
/// the order of the face image's bottom-left, bottom-right, top-right and top-left pixels.
/// </summary>
public sealed class SkinBoxMesh
{
    // Texture coordinates stop this far (in pixels) inside each face rectangle, so that nearest-pixel
    // sampling at a box edge can never pick a texel of the neighbouring face.
    private const float UvInset = 0.01f;

    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _triangles = [];

    /// <summary>
    /// The corners of one face of the box from <paramref name="min"/> to <paramref name="max"/> (figure
    /// facing +z, its right side toward −x, y up), in the order bottom-left, bottom-right, top-right, top-left
    /// of the face's image. Side faces read left to right as seen from outside. The top face has the front
    /// edge at the bottom of its image; the bottom face runs the other way, with the front edge at the top.
    /// </summary>
    public static Vector3[] FaceCorners(BoxFace face, Vector3 min, Vector3 max)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        return face switch
        {
            BoxFace.Front => [new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1)],
            BoxFace.Back => [new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0)],
            BoxFace.Right => [new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0)],
            BoxFace.Left => [new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1)],
            BoxFace.Top => [new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0)],
            BoxFace.Bottom => [new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)],
            _ => throw new ArgumentOutOfRangeException(nameof(face)),
        };
    }

    /// <summary>Adds one quad whose texture is the block <paramref name="rect"/> of an image of the given size.</summary>
    public SkinBoxMesh AddQuad(Vector3[] corners, PixelRect rect, int imageWidth, int imageHeight)
    {
        var u0 = (rect.X + UvInset) / imageWidth;
        var u1 = (rect.X + rect.Width - UvInset) / imageWidth;
        var v0 = (rect.Y + UvInset) / imageHeight;
        var v1 = (rect.Y + rect.Height - UvInset) / imageHeight;
        AddQuad(corners, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1));
        return this;
    }

    /// <summary>Adds one quad with explicit texture coordinates for its four corners.</summary>
    public SkinBoxMesh AddQuad(Vector3[] corners, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft)
    {
        var start = _vertices.Count;
        _vertices.AddRange(corners);
        _uvs.AddRange([bottomLeft, bottomRight, topRight, topLeft]);
        _triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        return this;
    }

    /// <summary>Adds a whole box textured from a skin of the given height (64, or 32 for the old layout).</summary>
    public SkinBoxMesh AddBox(Vector3 min, Vector3 max, BoxTexture texture, int imageHeight)
    {
        foreach (var face in Enum.GetValues<BoxFace>())
        {
            AddQuad(FaceCorners(face, min, max), SkinLayout.FaceRect(texture, face, imageHeight), SkinLayout.Width, imageHeight);
        }
        return this;
    }

    public Mesh Build() => new([.. _vertices], [.. _uvs], [.. _triangles]);

    /// <summary>
    /// The mirror image of a mesh across the plane x = 0: the same texture coordinates, so every face image
    /// appears flipped left to right and the faces on the −x and +x sides trade places. The winding is
    /// reversed so that the outside stays the drawn side.
    /// </summary>
    public static Mesh Mirror(Mesh mesh)
    {
        var vertices = new Vector3[mesh.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            vertices[i] = new Vector3(-v.X, v.Y, v.Z);
        }
        var triangles = new int[mesh.Triangles.Length];
        for (var t = 0; t < triangles.Length; t += 3)
        {
            triangles[t] = mesh.Triangles[t];
            triangles[t + 1] = mesh.Triangles[t + 2];
            triangles[t + 2] = mesh.Triangles[t + 1];
        }
        return new Mesh(vertices, (Vector2[])mesh.Uvs.Clone(), triangles);
    }
}
