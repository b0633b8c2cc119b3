using System.Numerics;
using SkinBrowser.Platform;

namespace Helper;

/// <summary>Turns its object about its own vertical axis, on top of whatever rotation others give it.</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second.</summary>
    [Setting]
    public float rotateSpeed = 60;

    [Setting]
    public bool dirClockWise = true;

    protected override void OnFrame() => Rotate();

    public void Rotate()
    {
        var speed = dirClockWise ? rotateSpeed : -rotateSpeed;
        Owner.Transform.Rotate(Vector3.UnitY, speed * Clock.DeltaTime, Space.Self);
    }
}
