using System.Globalization;
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Skin;

/// <summary>
/// Orbits the view of a figure: a drag that starts on its viewport turns the figure (across) and tilts the
/// camera over or under it (up and down, so the top of the head and the soles can be seen); a turn goes on a
/// little after the drag is let go. The wheel zooms toward the point under the pointer while the head stays
/// in view, and a double click puts everything back. Each time the viewport is shown again it starts from the
/// scene's framing. An optional hint fades out once the user has dragged.
/// </summary>
public sealed class DragToTurn : Component
{
    /// <summary>The viewport the drag starts on and whose camera the wheel moves.</summary>
    public Viewport3D? Viewport;

    /// <summary>The object that turns (the figure).</summary>
    public SceneObject? Target;

    /// <summary>A "drag to turn" hint, faded out after the first drag.</summary>
    public TextElement? Hint;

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

    /// <summary>The steepest the camera looks down on (positive) or up at (negative) the figure, in degrees.</summary>
    [Setting(Min = 0, Max = 85)]
    public float MaxTilt = 75;

    /// <summary>How fast a turn let go slows down: the share of its speed lost per second, as a rate.</summary>
    [Setting(Min = 0)]
    public float TurnDamping = 5;

    /// <summary>Two clicks this close in time (seconds) and place (canvas units) are a double click.</summary>
    public const float DoubleClickSeconds = 0.35f;
    public const float DoubleClickDistance = 12;

    /// <summary>How far the point looked at may wander from the framing's, in figure units across and up.</summary>
    public static readonly Vector3 LookRange = new(9, 17, 9);

    private readonly List<UiElement> _hits = [];
    private Vector3? _framing;
    private Vector3 _home;
    private bool _dragging;
    private bool _buttonPressed;
    private bool _turnUnsettled;
    private float _turnSpeed;
    private double _lastTap = double.NegativeInfinity;
    private Vector2 _lastTapAt;
    private float _hintFade = 1;
    private Rgba _hintColour;

    /// <summary>The camera distance as a share of the scene's framing: 1 as built.</summary>
    public float Zoom { get; private set; } = 1;

    /// <summary>Degrees the camera is raised above the framing (negative: below).</summary>
    public float Tilt { get; private set; }

    /// <summary>True once the user has dragged here.</summary>
    public bool Dragged { get; private set; }

    protected override void OnCreate() => Scene.ButtonPressed += NoteButton;

    protected override void OnDestroyed() => Scene.ButtonPressed -= NoteButton;

    protected override void OnActivate()
    {
        _dragging = false;
        _buttonPressed = false;
        _turnSpeed = 0;
        if (Viewport is not null && _framing is not null)
        {
            Viewport.CameraTarget = _home;
        }
        Zoom = 1;
        Tilt = 0;
        PlaceCamera();
    }

    protected override void OnFrame()
    {
        if (Viewport is null || Viewport.IsDestroyed)
        {
            return;
        }
        if (_framing is null)
        {
            _framing = Viewport.CameraPosition;
            _home = Viewport.CameraTarget;
            _hintColour = Hint?.Color ?? Rgba.White;
        }
        var dt = Clock.DeltaTime;
        var pressedNow = false;
        if (Input.TapBegan)
        {
            pressedNow = true;
            // A button pressed by this tap may already have closed the panel it sat on.
            _dragging = !_buttonPressed && IsOpenAt(Viewport, Input.TapPosition);
            if (_dragging)
            {
                _turnSpeed = 0;
                NoteClick(Input.TapPosition);
            }
        }
        _buttonPressed = false;
        if (!Input.PointerDown)
        {
            _dragging = false;
        }
        var turned = 0f;
        // The pointer's motion in the frame the press began came before the press (a jump onto the figure and a
        // press within one frame): it is not part of the drag.
        var delta = pressedNow ? Vector2.Zero : Input.DragDelta;
        if (_dragging && delta != Vector2.Zero)
        {
            turned = delta.X * DegreesPerUnit;
            Tilt = Math.Clamp(Tilt + delta.Y * DegreesPerUnit, -MaxTilt, MaxTilt);
            if (dt > 0)
            {
                // Smoothed, so that a last jerk of the mouse does not decide the speed it is let go at.
                _turnSpeed = 0.5f * _turnSpeed + 0.5f * turned / dt;
            }
            Dragged = true;
            _turnUnsettled = true;
        }
        else if (!_dragging && _turnSpeed != 0)
        {
            turned = _turnSpeed * dt;
            _turnSpeed *= MathF.Exp(-TurnDamping * dt);
            if (MathF.Abs(_turnSpeed) < 1)
            {
                _turnSpeed = 0;
            }
        }
        else if (_dragging)
        {
            _turnSpeed = 0;
        }
        if (turned != 0 && Target is { IsDestroyed: false } target)
        {
            target.Transform.Rotate(Vector3.UnitY, turned, Space.World);
        }
        if (_turnUnsettled && !_dragging && _turnSpeed == 0)
        {
            // Said once the view comes to rest after a drag, so that a script can wait for where it came to rest.
            _turnUnsettled = false;
            var yaw = Target is { IsDestroyed: false } turnedTarget ? turnedTarget.Transform.EulerAngles.Y : 0;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Viewer turned to yaw {yaw:0} pitch {Tilt:0}"));
        }
        if (Input.Wheel != 0 && IsOpenAt(Viewport, Input.PointerPosition))
        {
            ZoomAt(Input.PointerPosition, Input.Wheel);
        }
        PlaceCamera();
        FadeHint(dt);
    }

    /// <summary>Moves the camera nearer (positive notches) or farther, keeping the point under the pointer where it is on screen, as far as the figure allows.</summary>
    private void ZoomAt(Vector2 point, float notches)
    {
        var viewport = Viewport!;
        var before = Zoom;
        Zoom = Math.Clamp(Zoom * MathF.Pow(1 - ZoomStep, notches), MinZoom, MaxZoom);
        if (Zoom == before)
        {
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Viewer zoom {Zoom:0.00}"));
        var offset = viewport.CameraTarget - _home;
        if (Zoom < before && viewport.TryGetRay(point, out var origin, out var direction))
        {
            // The point under the pointer on the plane through the point looked at, square to the line of sight.
            var forward = Vector3.Normalize(viewport.CameraTarget - viewport.CameraPosition);
            var along = Vector3.Dot(direction, forward);
            if (along > 1e-4f)
            {
                var under = origin + direction * (Vector3.Dot(viewport.CameraTarget - origin, forward) / along);
                offset += (under - viewport.CameraTarget) * (1 - Zoom / before);
            }
        }
        else if (Zoom > before)
        {
            // Zooming out brings the framing back: all of it by the time the zoom is 1 again.
            offset *= Zoom >= 1 ? 0 : (1 - Zoom) / (1 - before);
        }
        viewport.CameraTarget = _home + Vector3.Clamp(offset, -LookRange, LookRange);
    }

    private void PlaceCamera()
    {
        if (Viewport is null || _framing is not { } framing)
        {
            return;
        }
        var look = framing - _home;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Tilt * MathF.PI / 180);
        Viewport.CameraPosition = Viewport.CameraTarget + Vector3.Transform(look, tilt) * Zoom;
        KeepHeadInView(Viewport);
    }

    /// <summary>
    /// Slides the camera (with the point it looks at) until every corner of the head, hat included, lies inside
    /// the view with a small margin. Run each frame after the camera is placed, so that a zoom, a tilt, a turn or
    /// a step of the walk never takes the head out. Where the head is larger than the view (near, from above)
    /// its top edge is what stays in, and it is centred across.
    /// </summary>
    private void KeepHeadInView(Viewport3D viewport)
    {
        var rect = viewport.ScreenRect;
        // The head itself, as posed: near, the walk's nod moves its top by more than any margin would allow for.
        if (Target?.GetComponent<Character>() is not { IsDestroyed: false, ShownModel: { } model }
            || model.GetChild((int)SkinPart.Head) is not { } head || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var toView = head.Transform.WorldMatrix;
        var tan = MathF.Tan(viewport.FieldOfView * MathF.PI / 360);
        var tanAcross = tan * rect.Width / rect.Height;
        // A few rounds: the corners lie at different depths, so one shift is only nearly right.
        for (var round = 0; round < 3; round++)
        {
            var (forward, right, up) = viewport.CameraAxes();
            var across = new Extent();
            var upward = new Extent();
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -HeadReach : HeadReach, (corner & 2) == 0 ? HeadBottom : HeadTop,
                    (corner & 4) == 0 ? -HeadReach : HeadReach);
                var seen = Vector3.Transform(local, toView) - viewport.CameraPosition;
                var depth = Vector3.Dot(seen, forward);
                if (depth <= 1e-3f)
                {
                    return;
                }
                across.Add(Vector3.Dot(seen, right) / (depth * tanAcross), depth);
                upward.Add(Vector3.Dot(seen, up) / (depth * tan), depth);
            }
            var shift = right * (across.Overshoot(keepHigh: false) * tanAcross) + up * (upward.Overshoot(keepHigh: true) * tan);
            if (shift.LengthSquared() < 1e-6f)
            {
                return;
            }
            viewport.CameraTarget += shift;
            viewport.CameraPosition += shift;
        }
    }

    /// <summary>The hat's box (the head's outermost) in the head's own space, whose origin is the neck.</summary>
    private const float HeadReach = 4 + PlayerModelBuilder.HatGrowth;
    private const float HeadBottom = -PlayerModelBuilder.HatGrowth;
    private const float HeadTop = 8 + PlayerModelBuilder.HatGrowth;

    /// <summary>Share of the half view, from the middle, that the head keeps within.</summary>
    public const float HeadMargin = 0.94f;

    /// <summary>The lowest and highest of a few points along one screen axis (in shares of the half view), each with its depth.</summary>
    private struct Extent
    {
        private float _low;
        private float _high;
        private float _lowDepth;
        private float _highDepth;
        private bool _any;

        public void Add(float at, float depth)
        {
            if (!_any || at < _low)
            {
                _low = at;
                _lowDepth = depth;
            }
            if (!_any || at > _high)
            {
                _high = at;
                _highDepth = depth;
            }
            _any = true;
        }

        /// <summary>
        /// How far, in depth-weighted shares of the half view, the view must move for the points to lie within
        /// the margin; where they do not fit in it, the middle is centred, and where they do not fit in the view
        /// at all, the high end is kept inside the margin (<paramref name="keepHigh"/>) or the middle centred.
        /// </summary>
        public readonly float Overshoot(bool keepHigh)
        {
            if (keepHigh && _high - _low > 2)
            {
                return (_high - HeadMargin) * _highDepth;
            }
            if (_high - _low > 2 * HeadMargin)
            {
                return (_high + _low) / (1 / _highDepth + 1 / _lowDepth);
            }
            if (_high > HeadMargin)
            {
                return (_high - HeadMargin) * _highDepth;
            }
            return _low < -HeadMargin ? (_low + HeadMargin) * _lowDepth : 0;
        }
    }

    /// <summary>A second click on the viewport soon after the first, and close to it, puts the view back as built.</summary>
    private void NoteClick(Vector2 at)
    {
        var now = Clock.RealTime;
        if (now - _lastTap <= DoubleClickSeconds && Vector2.Distance(at, _lastTapAt) <= DoubleClickDistance)
        {
            ResetView();
            _lastTap = double.NegativeInfinity;
            return;
        }
        _lastTap = now;
        _lastTapAt = at;
    }

    public void ResetView()
    {
        Log.Info("Viewer reset");
        _turnSpeed = 0;
        Zoom = 1;
        Tilt = 0;
        if (Viewport is not null && _framing is not null)
        {
            Viewport.CameraTarget = _home;
        }
        if (Target?.GetComponent<Character>() is { IsDestroyed: false } figure)
        {
            figure.ResetDefaultRotation();
        }
        PlaceCamera();
    }

    private void FadeHint(float dt)
    {
        if (Hint is not { IsDestroyed: false } hint || !Dragged || _hintFade <= 0)
        {
            return;
        }
        _hintFade = MathF.Max(0, _hintFade - dt * 2);
        hint.Color = _hintColour.WithAlpha(_hintColour.A * _hintFade);
        if (_hintFade <= 0)
        {
            hint.Owner.SetActive(false);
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
