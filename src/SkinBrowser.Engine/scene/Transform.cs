using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. "World" is the space of the
/// nearest 3D viewport above the object (or the scene root), which is where figures live.
/// Euler angles are in degrees and applied Z, then X, then Y, so yaw is the last turn about the vertical axis.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject _owner;

    internal Transform(SceneObject owner)
    {
        _owner = owner;
    }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(LocalRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Object to world, where the world is the enclosing viewport's space.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _owner.Parent; p is not null && !p.IsWorldRoot; p = p.Parent)
            {
                m *= p.Transform.LocalMatrix;
            }
            return m;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = LocalRotation;
            for (var p = _owner.Parent; p is not null && !p.IsWorldRoot; p = p.Parent)
            {
                q = p.Transform.LocalRotation * q;
            }
            return q;
        }
        set
        {
            var parent = ParentRotation();
            LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent) * value);
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 Position => Vector3.Transform(Vector3.Zero, WorldMatrix);

    /// <summary>Turns the object by <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (space == Space.Self)
        {
            LocalRotation = Quaternion.Normalize(LocalRotation * turn);
        }
        else
        {
            Rotation = Quaternion.Normalize(turn * Rotation);
        }
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);
        // System.Numerics composes right to left: Z first, then X, then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), consistent with <see cref="FromEuler"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    private static float Wrap(float radians)
    {
        var d = radians * 180f / MathF.PI;
        d %= 360f;
        if (d < 0)
        {
            d += 360f;
        }
        // Snap values a rounding error away from a whole degree, so (0, 30, 0) reads back as set.
        var r = MathF.Round(d);
        if (MathF.Abs(d - r) < 1e-3f)
        {
            d = r;
        }
        return d >= 360f ? d - 360f : d;
    }

    private Quaternion ParentRotation()
    {
        var q = Quaternion.Identity;
        for (var p = _owner.Parent; p is not null && !p.IsWorldRoot; p = p.Parent)
        {
            q = p.Transform.LocalRotation * q;
        }
        return q;
    }
}
