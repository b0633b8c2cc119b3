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

    /// <summary>The smallest box holding every vertex, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }
}

/// <summary>How a mesh's surface looks: a main image (optional), a tint, and how transparency is treated.</summary>
public sealed class Material
{
    public PixelImage? MainImage { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Discard pixels whose alpha is below one half, as cut-out layers need.</summary>
    public bool AlphaTest { get; set; }

    /// <summary>Draw the back of each face too.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Pulls the surface toward the camera in depth, so coplanar layers do not flicker.</summary>
    public float DepthBias { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh with a material at its object's place in the viewport's world.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material Material = new();

    protected internal override void OnCloned(Component original, IReadOnlyDictionary<object, object> map) =>
        Material = ((MeshRenderer)original).Material.Clone();
}

/// <summary>A box that receives presses, in the object's own space.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    /// <summary>Distance along the ray to the box, if the ray (in world space) hits it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(Owner.Transform.WorldMatrix, out var toLocal))
        {
            return false;
        }
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < min[axis] || oa > max[axis])
                {
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            tMin = MathF.Max(tMin, MathF.Min(t1, t2));
            tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        }
        if (tMax < MathF.Max(tMin, 0))
        {
            return false;
        }
        var localHit = o + d * MathF.Max(tMin, 0);
        distance = Vector3.Distance(origin, Vector3.Transform(localHit, Owner.Transform.WorldMatrix));
        return true;
    }
}
