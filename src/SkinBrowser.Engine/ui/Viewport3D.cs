using System.Numerics;

namespace SkinBrowser.Platform.UI;

/// <summary>
/// A window into a small 3D world: the object's children are 3D objects, drawn with this viewport's own
/// camera inside its rectangle. Presses inside the rectangle are cast as rays into that world.
/// </summary>
public sealed class Viewport3D : UiElement
{
    public Vector3 CameraPosition = new(0, 16, 60);
    public Vector3 CameraTarget = new(0, 16, 0);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 30;
    public Rgba Background = Rgba.Clear;

    /// <summary>With a colour, the background runs from <see cref="Background"/> at the top to this at the bottom.</summary>
    public Rgba? BackgroundBottom;

    protected override void OnCreate() => Owner.IsWorldRoot = true;

    /// <summary>The ray through a canvas point, in this viewport's world space; none when the point is outside.</summary>
    public bool TryGetRay(Vector2 canvasPoint, out Vector3 origin, out Vector3 direction)
    {
        var r = ScreenRect;
        origin = CameraPosition;
        direction = default;
        if (!r.Contains(canvasPoint) || r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }
        var ndcX = (canvasPoint.X - r.X) / r.Width * 2 - 1;
        var ndcY = 1 - (canvasPoint.Y - r.Y) / r.Height * 2;
        var (forward, right, up) = CameraAxes();
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = r.Width / r.Height;
        direction = Vector3.Normalize(forward + right * (ndcX * tan * aspect) + up * (ndcY * tan));
        return true;
    }

    /// <summary>The camera's line of sight and the view's right and up, as unit vectors of this viewport's world.</summary>
    public (Vector3 Forward, Vector3 Right, Vector3 Up) CameraAxes()
    {
        var forward = Vector3.Normalize(CameraTarget - CameraPosition);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        return (forward, right, Vector3.Cross(right, forward));
    }

    /// <summary>
    /// Where a point of this viewport's world is drawn, in canvas units (the inverse of <see cref="TryGetRay"/>);
    /// none when it lies behind the camera. The point may fall outside the rectangle.
    /// </summary>
    public bool TryProject(Vector3 world, out Vector2 canvasPoint)
    {
        var r = ScreenRect;
        canvasPoint = default;
        var (forward, right, up) = CameraAxes();
        var seen = world - CameraPosition;
        var depth = Vector3.Dot(seen, forward);
        if (depth <= 1e-4f || r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = Vector3.Dot(seen, right) / (depth * tan * r.Width / r.Height);
        var ndcY = Vector3.Dot(seen, up) / (depth * tan);
        canvasPoint = new Vector2(r.X + (ndcX + 1) / 2 * r.Width, r.Y + (1 - ndcY) / 2 * r.Height);
        return true;
    }
}
