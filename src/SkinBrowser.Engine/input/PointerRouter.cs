using System.Numerics;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>
/// Where the frame's pointer, presses, typing and keys go. A press picks what it went down on and acts when it
/// is let go there; the topmost active modal layer takes every press, click and key while it is up, and what
/// lies beneath it sees none. The engine calls <see cref="Dispatch"/> in the input step of its frame and
/// <see cref="ShowButtonStates"/> before drawing.
/// </summary>
internal sealed class PointerRouter
{
    private readonly Scene _scene;
    private readonly DebugLog _log;
    private readonly Action _layout;
    private readonly List<UiElement> _hits = [];
    private readonly List<ModalLayer> _modalLayers = [];
    private readonly List<ButtonElement> _stated = [];
    private PressTarget? _held;

    /// <param name="layout">Resolves every UI rectangle: what a press did is laid out before the next event lands.</param>
    public PointerRouter(Scene scene, DebugLog log, Action layout)
    {
        _scene = scene;
        _log = log;
        _layout = layout;
    }

    /// <summary>
    /// Dispatches the frame's input: scripted clicks by button name, then each press and release where it
    /// happened, then typing to the focused field and keys to the topmost modal layer.
    /// </summary>
    public void Dispatch(InputState input)
    {
        var modal = TopModalLayer();
        foreach (var name in input.PendingClicks)
        {
            var button = FindActiveButton(name);
            if (button is null)
            {
                _log.Error($"No active button named '{name}' to click.");
                continue;
            }
            if (modal is not null && !modal.Owner.IsAncestorOf(button.Owner))
            {
                _log.Error($"The button '{name}' lies under '{modal.Owner.Name}', which takes every press while it is up.");
                continue;
            }
            button.Press();
        }
        // Each press and release is dispatched where it happened, in order, so two clicks that fell between the
        // same two frames act twice; the pointer reads as at the event while it is handled.
        var pointer = input.PointerPosition;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            input.PointerPosition = e.Position;
            if (e.Action == PointerAction.Press)
            {
                BeginPress(input, modal, e.Position);
            }
            else if (EndPress(modal, e.Position))
            {
                // What the press did (a page turned, a dialog opened) is what the next event lands on.
                _layout();
                modal = TopModalLayer();
            }
        }
        input.PointerPosition = pointer;
        if (_held is not null && !input.PointerDown)
        {
            // The button came up where no release was heard (the window lost the pointer): nothing is held.
            _held = null;
        }
        var focused = input.FocusedInput;
        if (focused is not null && focused.IsActive && (modal is null || modal.Owner.IsAncestorOf(focused.Owner))
            && (input.TypedText.Length > 0 || input.KeysPressed.Count > 0))
        {
            focused.TakeTyping(input);
        }
        if (modal is not null)
        {
            modal.TakeKeys(input.KeysPressed);
            input.WithholdKeys();
        }
        foreach (var layer in _modalLayers)
        {
            if (layer != modal)
            {
                layer.ClearKeys();
            }
        }
    }

    /// <summary>
    /// A press only picks what it went down on: a button or a figure acts when the press is let go on that same
    /// button or figure. A field takes focus at once, as typing may follow before the release.
    /// </summary>
    private void BeginPress(InputState input, ModalLayer? modal, Vector2 point)
    {
        var target = TargetAt(point, modal);
        if (target.Element is TextInputElement field)
        {
            field.Focus();
        }
        else
        {
            input.FocusedInput = null;
        }
        input.NotePress(point, target.Taken);
        _held = target;
    }

    /// <summary>Acts on the held press when it is let go where it began; false when it was cancelled.</summary>
    private bool EndPress(ModalLayer? modal, Vector2 point)
    {
        if (_held is not { } held)
        {
            return false;
        }
        _held = null;
        if (held.Element is ButtonElement button)
        {
            if (!button.IsActive || TargetAt(point, modal).Element != button)
            {
                return false;
            }
            button.Press();
            return true;
        }
        if (held.Figure is not { IsDestroyed: false } figure || TargetAt(point, modal).Figure != figure)
        {
            return false;
        }
        PressObject(figure);
        return true;
    }

    /// <summary>What a press at this point lands on, under the rules of the topmost modal layer.</summary>
    private PressTarget TargetAt(Vector2 point, ModalLayer? modal)
    {
        var top = TopUiAt(point, modal, out _);
        if (modal is not null)
        {
            // Whatever lies beneath a modal layer never sees the press, and the layer's own backdrop takes it too.
            return new PressTarget(top is ButtonElement or TextInputElement ? top : null, null, Taken: true);
        }
        if (top is ButtonElement or TextInputElement)
        {
            return new PressTarget(top, null, Taken: true);
        }
        // A plain backdrop only stops the press from reaching the figures beneath; components still see the tap.
        return top is null ? new PressTarget(null, FigureAt(point), Taken: false) : default;
    }

    /// <summary>The topmost UI raycast target at a point; none, and <paramref name="beneathModal"/>, when a modal layer covers it.</summary>
    private UiElement? TopUiAt(Vector2 point, ModalLayer? modal, out bool beneathModal)
    {
        _scene.RaycastUi(point, _hits);
        var top = _hits.Count > 0 ? _hits[0] : null;
        beneathModal = modal is not null && (top is null || !modal.Owner.IsAncestorOf(top.Owner));
        return beneathModal ? null : top;
    }

    /// <summary>
    /// Shows the held button as pressed while the pointer stays on it, and the button under a hovering pointer as
    /// hovered while nothing is held. Run after the frame's changes, so the look matches what is drawn.
    /// </summary>
    public void ShowButtonStates(InputState input)
    {
        foreach (var button in _stated)
        {
            button.Look = ButtonState.Normal;
        }
        _stated.Clear();
        var modal = TopModalLayer();
        var under = TopUiAt(input.PointerPosition, modal, out _) as ButtonElement;
        if (_held?.Element is ButtonElement held)
        {
            if (held == under && held.Interactable && held.IsActive)
            {
                held.Look = ButtonState.Pressed;
                _stated.Add(held);
            }
            return;
        }
        if (_held is not null || !input.PointerHovers || under is not { Interactable: true })
        {
            return;
        }
        under.Look = ButtonState.Hovered;
        _stated.Add(under);
    }

    /// <summary>The active modal layer drawn last, or none.</summary>
    private ModalLayer? TopModalLayer()
    {
        _modalLayers.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_modalLayers);
        }
        for (var i = _modalLayers.Count - 1; i >= 0; i--)
        {
            if (_modalLayers[i].IsActive)
            {
                return _modalLayers[i];
            }
        }
        return null;
    }

    public ButtonElement? FindActiveButton(string name)
    {
        foreach (var c in _scene.Components)
        {
            if (c is ButtonElement b && b.IsActive && b.Owner.Name == name)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>The object a press at this point presses: the nearest collider in the topmost viewport, else a press area's target.</summary>
    private SceneObject? FigureAt(Vector2 point)
    {
        var viewports = new List<Viewport3D>();
        foreach (var root in _scene.Roots)
        {
            root.GetComponentsInChildren(viewports);
        }
        // Later in drawing order is on top.
        for (var i = viewports.Count - 1; i >= 0; i--)
        {
            var viewport = viewports[i];
            if (!viewport.IsActive || !viewport.TryGetRay(point, out var origin, out var direction))
            {
                continue;
            }
            var colliders = new List<BoxCollider>();
            viewport.Owner.GetComponentsInChildren(colliders);
            BoxCollider? nearest = null;
            var best = float.MaxValue;
            foreach (var collider in colliders)
            {
                if (collider.IsActive && collider.Raycast(origin, direction, out var distance) && distance < best)
                {
                    best = distance;
                    nearest = collider;
                }
            }
            if (nearest is not null)
            {
                return nearest.Owner;
            }
        }
        var roots = _scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (PressAreaAt(roots[i], point) is { } area)
            {
                return area.Target;
            }
        }
        return null;
    }

    /// <summary>The topmost active press area at a point under <paramref name="obj"/>, later siblings first.</summary>
    private static PressArea? PressAreaAt(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        for (var i = obj.Children.Count - 1; i >= 0; i--)
        {
            if (PressAreaAt(obj.Children[i], point) is { } found)
            {
                return found;
            }
        }
        if (obj.Rect is null || !obj.LayoutRect.Contains(point))
        {
            return null;
        }
        return obj.GetComponent<PressArea>() is { IsActive: true, Target: { IsDestroyed: false } } area ? area : null;
    }

    private void PressObject(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsActive)
            {
                _scene.Guard(c, ComponentPhase.Press, c.OnPress);
            }
        }
    }

    /// <summary>What a press went down on: a button or field, or a figure (whose components are pressed), and whether the UI took it.</summary>
    private readonly record struct PressTarget(UiElement? Element, SceneObject? Figure, bool Taken);
}
