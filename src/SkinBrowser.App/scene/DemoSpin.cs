/*
 * Scales each frame's turn by the frame's duration, so speed doesn't depend on frame rate.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;
using SkinBrowser.Skin;

namespace SkinBrowser.Scenes;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class DemoSpin : Component
{
    [Setting]
    public float degreesPerSecond = 60;

    /// <summary>
    /// World space keeps the axis vertical although DemoScene tilts the box.
    /// </summary>
    protected override void OnFrame() => Owner.Transform.Rotate(Vector3.UnitY, degreesPerSecond * Clock.DeltaTime, Space.World);
}
