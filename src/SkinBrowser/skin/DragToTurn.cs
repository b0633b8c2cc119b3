using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Skin;

/// <summary>
/// Lets the user turn a figure with a horizontal mouse drag that starts on its viewport, and zoom with the
/// wheel over it. The zoom moves the viewport's camera along its line of sight and comes back to the
/// scene's framing each time the viewport is shown again.
/// </summary>
public sealed class DragToTurn : Component
{
    /// <summary>The viewport the drag starts on and whose camera the wheel moves.</summary>
    public Viewport3D? Viewport;

    /// <summary>The object that turns (the figure).</summary>
    public SceneObject? Target;

    [Setting]
    public float DegreesPerUnit = 0.8f;

    /// <summary>Share of the camera distance that one wheel notch moves.</summary>
    [Setting]
    public float ZoomStep = 0.1f;

    /// <summary>Closest and farthest camera, as shares of the scene's framing distance.</summary>
    [Setting]
    public float MinZoom = 0.5f;
    [Setting]
    public float MaxZoom = 1.6f;

    private readonly List<UiElement> _hits = [];
    private Vector3? _framing;
    private bool _dragging;
    private bool _buttonPressed;

    /// <summary>The camera distance as a share of the scene's framing: 1 as built.</summary>
    public float Zoom { get; private set; } = 1;

    protected override void OnCreate() => Scene.ButtonPressed += NoteButton;

    protected override void OnDestroyed() => Scene.ButtonPressed -= NoteButton;

    protected override void OnActivate()
    {
        _dragging = false;
        _buttonPressed = false;
        if (Viewport is not null && _framing is { } framing)
        {
            Viewport.CameraPosition = framing;
        }
        Zoom = 1;
    }

    protected override void OnFrame()
    {
        if (Viewport is null || Viewport.IsDestroyed)
        {
            return;
        }
        _framing ??= Viewport.CameraPosition;
        if (Input.TapBegan)
        {
            // A button pressed by this tap may already have closed the panel it sat on.
            _dragging = !_buttonPressed && IsOpenAt(Viewport, Input.TapPosition);
        }
        _buttonPressed = false;
        if (!Input.PointerDown)
        {
            _dragging = false;
        }
        if (_dragging && Input.DragDelta.X != 0 && Target is { IsDestroyed: false } target)
        {
            target.Transform.Rotate(Vector3.UnitY, Input.DragDelta.X * DegreesPerUnit, Space.World);
        }
        if (Input.Wheel != 0 && IsOpenAt(Viewport, Input.PointerPosition))
        {
            Zoom = Math.Clamp(Zoom * MathF.Pow(1 - ZoomStep, Input.Wheel), MinZoom, MaxZoom);
            var look = _framing.Value - Viewport.CameraTarget;
            Viewport.CameraPosition = Viewport.CameraTarget + look * Zoom;
        }
    }

    /// <summary>
    /// True when the point lies on the viewport with nothing in front of it (a button, a modal panel); the
    /// panels that hold the viewport lie behind it and do not count.
    /// </summary>
    private bool IsOpenAt(Viewport3D viewport, Vector2 point)
    {
        if (!viewport.ScreenRect.Contains(point))
        {
            return false;
        }
        Scene.RaycastUi(point, _hits);
        return _hits.TrueForAll(hit => Holds(hit.Owner, viewport.Owner));
    }

    private void NoteButton(ButtonElement button) => _buttonPressed = true;

    private static bool Holds(SceneObject ancestor, SceneObject obj)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
