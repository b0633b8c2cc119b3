using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// Makes the player models. One unit is one skin pixel; the figure stands on y = 0, 32 units tall, faces +z
/// (toward a viewport's default camera), with its own right side toward −x. Each model is an object whose
/// first six children are head, body, right arm, left arm, right leg and left leg, each placed at its pivot
/// (neck, shoulder or hip) with an opaque, single-sided renderer for the inner layer. A part's outer layer
/// (hat, jacket, sleeves, trousers) is a child of that part with its own renderer, drawn from both sides with
/// transparent pixels cut out: one material cannot be opaque and cut out at once, so the layers are two
/// renderers, and the figure hands the skin to both.
/// </summary>
public static class PlayerModelBuilder
{
    /// <summary>How far an outer box grows on every side beyond its inner box.</summary>
    public const float HatGrowth = 0.5f;

    public const float LayerGrowth = 0.25f;

    /// <summary>Half the gap between the legs, so that they sit a hair apart rather than exactly touching.</summary>
    public const float LegGap = 0.005f;

    /// <summary>
    /// Depth pulls (world units toward the eye) for outer layers that share a plane with a neighbour where they
    /// overlap: trousers over the jacket's hem, the left trousers over the right ones between the legs, and
    /// sleeves over both. A distinct pull per part settles every overlap one way, so nothing flickers.
    /// </summary>
    public const float RightTrousersBias = 0.1f;

    public const float LeftTrousersBias = 0.2f;

    public const float SleeveBias = 0.3f;

    private static readonly Lock Gate = new();
    private static readonly Dictionary<PlayerModelKind, PartMeshes[]> Cache = [];

    public static string ObjectName(PlayerModelKind kind) => kind switch
    {
        PlayerModelKind.Legacy64x32 => "player64x32",
        PlayerModelKind.Classic64x64 => "player64x64",
        PlayerModelKind.Slim => "playerSlim",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static string PartName(SkinPart part) => part switch
    {
        SkinPart.Head => "head",
        SkinPart.Body => "body",
        SkinPart.RightArm => "rightArm",
        SkinPart.LeftArm => "leftArm",
        SkinPart.RightLeg => "rightLeg",
        SkinPart.LeftLeg => "leftLeg",
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };

    public static string LayerName(SkinPart part) => part switch
    {
        SkinPart.Head => "hat",
        SkinPart.Body => "jacket",
        SkinPart.RightArm => "rightSleeve",
        SkinPart.LeftArm => "leftSleeve",
        SkinPart.RightLeg => "rightTrousers",
        SkinPart.LeftLeg => "leftTrousers",
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };

    /// <summary>Where a part turns, in the figure's space.</summary>
    public static Vector3 Pivot(SkinPart part) => part switch
    {
        SkinPart.Head or SkinPart.Body => new(0, 24, 0),
        SkinPart.RightArm => new(-5, 22, 0),
        SkinPart.LeftArm => new(5, 22, 0),
        SkinPart.RightLeg => new(-2 - LegGap, 12, 0),
        SkinPart.LeftLeg => new(2 + LegGap, 12, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };

    /// <summary>The inner box of a part, relative to its pivot. Slim arms are a unit narrower on the outside,
    /// so they sit half a unit closer to the body.</summary>
    public static (Vector3 Min, Vector3 Max) InnerBox(SkinPart part, bool slim) => part switch
    {
        SkinPart.Head => (new(-4, 0, -4), new(4, 8, 4)),
        SkinPart.Body => (new(-4, -12, -2), new(4, 0, 2)),
        SkinPart.RightArm => (new(slim ? -2 : -3, -10, -2), new(1, 2, 2)),
        SkinPart.LeftArm => (new(-1, -10, -2), new(slim ? 2 : 3, 2, 2)),
        SkinPart.RightLeg or SkinPart.LeftLeg => (new(-2, -12, -2), new(2, 0, 2)),
        _ => throw new ArgumentOutOfRangeException(nameof(part)),
    };

    /// <summary>Creates the model as a child of <paramref name="parent"/>, active, with no image yet.</summary>
    public static SceneObject Build(Scene scene, SceneObject parent, PlayerModelKind kind)
    {
        var meshes = MeshesFor(kind);
        var model = scene.CreateObject(ObjectName(kind), parent);
        foreach (var part in Enum.GetValues<SkinPart>())
        {
            var parts = meshes[(int)part];
            var partObject = scene.CreateObject(PartName(part), model);
            partObject.Transform.LocalPosition = Pivot(part);
            partObject.AddComponent<MeshRenderer>().Mesh = parts.Inner;
            if (parts.Outer is not null)
            {
                var layer = scene.CreateObject(LayerName(part), partObject);
                var renderer = layer.AddComponent<MeshRenderer>();
                renderer.Mesh = parts.Outer;
                renderer.Material.AlphaTest = true;
                renderer.Material.DoubleSided = true;
                renderer.Material.DepthBias = part switch
                {
                    SkinPart.RightArm or SkinPart.LeftArm => SleeveBias,
                    SkinPart.RightLeg => RightTrousersBias,
                    SkinPart.LeftLeg => LeftTrousersBias,
                    _ => 0,
                };
            }
        }
        return model;
    }

    /// <summary>The meshes of one model's six parts (inner layer, and outer layer or none), shared by every figure.</summary>
    public static IReadOnlyList<(Mesh Inner, Mesh? Outer)> Meshes(PlayerModelKind kind) =>
        [.. MeshesFor(kind).Select(m => (m.Inner, m.Outer))];

    private static PartMeshes[] MeshesFor(PlayerModelKind kind)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(kind, out var meshes))
            {
                meshes = [.. Enum.GetValues<SkinPart>().Select(part => MakePart(kind, part))];
                Cache[kind] = meshes;
            }
            return meshes;
        }
    }

    private static PartMeshes MakePart(PlayerModelKind kind, SkinPart part)
    {
        var slim = kind == PlayerModelKind.Slim;
        if (kind == PlayerModelKind.Legacy64x32)
        {
            // The old layout has pixels for the right limbs only; the game draws the left ones as their mirror.
            var source = part switch
            {
                SkinPart.LeftArm => SkinPart.RightArm,
                SkinPart.LeftLeg => SkinPart.RightLeg,
                _ => part,
            };
            var (min, max) = InnerBox(source, slim: false);
            var inner = new SkinBoxMesh().AddBox(min, max, SkinLayout.Inner(source), SkinLayout.LegacyHeight).Build();
            if (source != part)
            {
                inner = SkinBoxMesh.Mirror(inner);
            }
            Mesh? hat = null;
            if (part == SkinPart.Head)
            {
                var grow = new Vector3(HatGrowth);
                hat = new SkinBoxMesh().AddBox(min - grow, max + grow, SkinLayout.Outer(part), SkinLayout.LegacyHeight).Build();
            }
            return new PartMeshes(inner, hat);
        }

        var box = InnerBox(part, slim);
        var growth = new Vector3(part == SkinPart.Head ? HatGrowth : LayerGrowth);
        return new PartMeshes(
            new SkinBoxMesh().AddBox(box.Min, box.Max, SkinLayout.Inner(part, slim), SkinLayout.Height).Build(),
            new SkinBoxMesh().AddBox(box.Min - growth, box.Max + growth, SkinLayout.Outer(part, slim), SkinLayout.Height).Build());
    }

    private sealed record PartMeshes(Mesh Inner, Mesh? Outer);
}
