using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>
/// What the user did this frame, in canvas units. The backend (window or script) fills it before the
/// frame's input phase; it is cleared for the next frame once the frame is over. Presses and releases of the
/// primary button are kept in the order they happened, however many fell between two frames, so a click that
/// went down and up within one frame still counts.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _keys = [];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<string> _clicks = [];
    private readonly List<PointerEvent> _pointer = [];
    private readonly List<string> _drops = [];

    private bool _pressBegan;
    private bool _untakenPress;

    /// <summary>
    /// A primary press began this frame and no UI element took it. A press on a button, a text field or anything
    /// a <see cref="UI.ModalLayer"/> covers is taken, so a component reading the frame's tap ("tap anywhere") never
    /// also acts on a tap meant for a dialog.
    /// </summary>
    public bool TapBegan => _untakenPress;

    /// <summary>The frame's presses all landed on UI elements that took them.</summary>
    public bool TapTaken => _pressBegan && !_untakenPress;

    /// <summary>Where the frame's tap began: its first press that no UI element took, else its first press.</summary>
    public Vector2 TapPosition { get; private set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button is held at the end of the frame's input (the backend's word, not the events').</summary>
    public bool PointerDown { get; set; }

    /// <summary>
    /// The pointer can hover: a mouse over the window. A touch screen or a script has no hover, so no button
    /// shows itself as hovered there.
    /// </summary>
    public bool PointerHovers { get; set; }

    /// <summary>How far the pointer moved since the last frame while held.</summary>
    public Vector2 DragDelta { get; set; }

    /// <summary>Mouse wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    public bool CtrlHeld { get; set; }

    /// <summary>The frame's keys in the order they were pressed, a key pressed twice listed twice.</summary>
    public IReadOnlyList<Key> KeysPressed => _keys;

    public string TypedText => _typed.ToString();

    /// <summary>The frame's presses and releases of the primary button, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointer;

    /// <summary>Absolute paths of the files dropped onto the window this frame (or by a script's <c>drop</c>), in order.</summary>
    public IReadOnlyList<string> DroppedFiles => _drops;

    internal IReadOnlyList<string> PendingClicks => _clicks;

    /// <summary>The text input that receives typing, if any.</summary>
    public UI.TextInputElement? FocusedInput { get; internal set; }

    public bool KeyPressed(Key key) => _keys.Contains(key);

    /// <summary>The primary button went down at a canvas point.</summary>
    public void PressPointer(Vector2 position)
    {
        _pointer.Add(new PointerEvent(PointerAction.Press, position));
        PointerPosition = position;
    }

    /// <summary>The primary button came up at a canvas point.</summary>
    public void ReleasePointer(Vector2 position)
    {
        _pointer.Add(new PointerEvent(PointerAction.Release, position));
        PointerPosition = position;
    }

    /// <summary>A press and its release at one point within the frame, as a quick click or a scripted tap is.</summary>
    public void Tap(Vector2 position)
    {
        PressPointer(position);
        ReleasePointer(position);
    }

    public void PressKey(Key key) => _keys.Add(key);

    public void Type(string text) => _typed.Append(text);

    /// <summary>A file was dropped onto the window.</summary>
    public void DropFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _drops.Add(path);
    }

    /// <summary>Presses the button with this object name in the next input phase (scripted runs).</summary>
    public void Click(string objectName) => _clicks.Add(objectName);

    /// <summary>The engine's word on one press of the frame: whether a UI element took it.</summary>
    internal void NotePress(Vector2 position, bool taken)
    {
        if (_untakenPress)
        {
            return;
        }
        if (!taken)
        {
            _untakenPress = true;
            TapPosition = position;
        }
        else if (!_pressBegan)
        {
            TapPosition = position;
        }
        _pressBegan = true;
    }

    /// <summary>Takes the frame's keys and typed text away from the scene's components (a modal layer has them).</summary>
    internal void WithholdKeys()
    {
        _keys.Clear();
        _typed.Clear();
    }

    internal void EndFrame()
    {
        _pressBegan = false;
        _untakenPress = false;
        DragDelta = Vector2.Zero;
        Wheel = 0;
        _keys.Clear();
        _typed.Clear();
        _clicks.Clear();
        _pointer.Clear();
        _drops.Clear();
    }
}
