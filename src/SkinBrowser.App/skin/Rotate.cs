using SkinBrowser.Platform;

namespace Helper;

/// <summary>Turns its object about the vertical world axis at 100 degrees per second, from the angles it had at start.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100;

    /// <summary>World Euler angles in degrees; the yaw keeps growing and is never wrapped.</summary>
    public System.Numerics.Vector3 angle;

    protected override void OnStart() => angle = Owner.Transform.EulerAngles;

    protected override void OnFrame()
    {
        angle.Y += DegreesPerSecond * Clock.DeltaTime;
        Owner.Transform.EulerAngles = angle;
    }
}
