/*
 * Tests a world-space ray against the box by moving the ray into the object's space, where the box
 * is axis-aligned, and narrowing the ray's range axis by axis.
 */
using System.Numerics;

namespace SkinBrowser.Platform.Graphics3D;

/// <summary>A box that receives presses, in the object's own space.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    /// <summary>Distance along the ray to the box, if the ray (in world space) hits it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        // A matrix without an inverse, as with a zero scale, counts as a miss.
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
            // Parallel to this pair of faces: dividing would be useless, so the origin must
            // already lie between them.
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
        // For a unit box at the origin, a ray from z = -3 along +z gives 2.5 to 3.5 and hits at
        // 2.5; a start inside gives distance 0.
        var localHit = o + d * MathF.Max(tMin, 0);
        distance = Vector3.Distance(origin, Vector3.Transform(localHit, Owner.Transform.WorldMatrix));
        return true;
    }
}
