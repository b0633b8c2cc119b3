using System.Numerics;
using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>
/// Walks a figure on the spot: arms and legs swing about their shoulders and hips, opposite limbs together,
/// and the head nods a little with each step. Paused, the figure stands still in its rest pose.
/// </summary>
public sealed class WalkPose : Component
{
    public Character? Figure;

    /// <summary>Whole strides (a step with each leg) per second.</summary>
    [Setting(Min = 0)]
    public float StridesPerSecond = 0.8f;

    /// <summary>Largest swing of a leg and of an arm from upright, in degrees.</summary>
    [Setting(Min = 0, Max = 80)]
    public float LegSwing = 28;
    [Setting(Min = 0, Max = 80)]
    public float ArmSwing = 24;

    private float _phase;

    public bool Playing { get; private set; } = true;

    public void SetPlaying(bool playing)
    {
        Playing = playing;
        if (!playing)
        {
            _phase = 0;
            Apply();
        }
    }

    protected override void OnActivate()
    {
        _phase = 0;
        Apply();
    }

    protected override void OnFrame()
    {
        if (!Playing)
        {
            return;
        }
        _phase = (_phase + Clock.DeltaTime * StridesPerSecond * MathF.Tau) % MathF.Tau;
        Apply();
    }

    private void Apply()
    {
        if (Figure is not { IsDestroyed: false, ShownModel: { } model })
        {
            return;
        }
        var swing = MathF.Sin(_phase);
        Turn(model, SkinPart.RightLeg, LegSwing * swing);
        Turn(model, SkinPart.LeftLeg, -LegSwing * swing);
        Turn(model, SkinPart.RightArm, -ArmSwing * swing);
        Turn(model, SkinPart.LeftArm, ArmSwing * swing);
        // Twice a stride, the head dips as a foot comes down.
        Turn(model, SkinPart.Head, 3 * MathF.Abs(swing));
    }

    private static void Turn(SceneObject model, SkinPart part, float degrees)
    {
        if (model.GetChild((int)part) is { } limb)
        {
            limb.Transform.LocalEulerAngles = new Vector3(degrees, 0, 0);
        }
    }
}
