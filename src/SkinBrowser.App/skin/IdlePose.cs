using System.Numerics;
using SkinBrowser.Platform;

namespace SkinBrowser.Skin;

/// <summary>
/// A figure standing at ease: it breathes, its arms sway a little away from its sides and back, and its head
/// drifts. Figures side by side start at different points of a breath and breathe at their own pace, so a page
/// of them never moves in step.
/// </summary>
public sealed class IdlePose : Component
{
    public Character? Figure;

    /// <summary>Where in a breath the figure starts, in radians.</summary>
    public float Phase;

    /// <summary>How much faster than <see cref="BreathsPerSecond"/> this figure breathes.</summary>
    public float Pace = 1;

    [Setting(Min = 0)]
    public float BreathsPerSecond = 0.4f;

    /// <summary>Largest sway of an arm, in degrees; small, so that arms never reach into the body or the next figure's cell.</summary>
    [Setting(Min = 0, Max = 20)]
    public float ArmSway = 5;

    private float _phase;

    protected override void OnActivate()
    {
        _phase = Phase;
        Apply();
    }

    protected override void OnFrame()
    {
        _phase = (_phase + Clock.DeltaTime * BreathsPerSecond * Pace * MathF.Tau) % MathF.Tau;
        Apply();
    }

    private void Apply()
    {
        if (Figure is not { IsDestroyed: false, ShownModel: { } model })
        {
            return;
        }
        var breath = 0.5f + 0.5f * MathF.Sin(_phase);
        var swing = MathF.Sin(_phase * 0.5f);
        // Out from the sides as the chest fills, and a little to and fro, the arms not quite together.
        Turn(model, SkinPart.RightArm, new Vector3(ArmSway * 0.6f * swing, 0, -ArmSway * breath));
        Turn(model, SkinPart.LeftArm, new Vector3(-ArmSway * 0.4f * swing, 0, ArmSway * breath));
        Turn(model, SkinPart.Head, new Vector3(2 * breath - 1, 6 * MathF.Sin(_phase * 0.5f + 1), 0));
    }

    private static void Turn(SceneObject model, SkinPart part, Vector3 degrees)
    {
        if (model.GetChild((int)part) is { } limb)
        {
            limb.Transform.LocalEulerAngles = degrees;
        }
    }
}
