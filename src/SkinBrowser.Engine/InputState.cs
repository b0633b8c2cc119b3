using System.Numerics;

namespace SkinBrowser.Platform;

/// <summary>
/// What the user did this frame, in canvas units. The backend (window or script) fills it before the
/// frame's input phase; it is cleared for the next frame once the frame is over.
/// </summary>
public sealed class InputState
{
    private readonly List<Key> _keys = [];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<string> _clicks = [];

    private bool _tapBegan;

    /// <summary>
    /// A primary press began this frame and no UI element took it. A tap on a button, a text field or anything a
    /// <see cref="UI.ModalLayer"/> covers is taken, so a component reading the frame's tap ("tap anywhere") never
    /// also acts on a tap meant for a dialog.
    /// </summary>
    public bool TapBegan => _tapBegan && !TapTaken;

    /// <summary>The frame's tap landed on a UI element that took it.</summary>
    public bool TapTaken { get; internal set; }

    /// <summary>A primary press began this frame, taken or not (the engine's own dispatch).</summary>
    internal bool AnyTapBegan => _tapBegan;

    public Vector2 TapPosition { get; private set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>How far the pointer moved since the last frame while held.</summary>
    public Vector2 DragDelta { get; set; }

    /// <summary>Mouse wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    public bool CtrlHeld { get; set; }

    public IReadOnlyList<Key> KeysPressed => _keys;

    public string TypedText => _typed.ToString();

    internal IReadOnlyList<string> PendingClicks => _clicks;

    /// <summary>The text input that receives typing, if any.</summary>
    public UI.TextInputElement? FocusedInput { get; internal set; }

    public bool KeyPressed(Key key) => _keys.Contains(key);

    public void Tap(Vector2 position)
    {
        _tapBegan = true;
        TapPosition = position;
        PointerPosition = position;
    }

    public void PressKey(Key key) => _keys.Add(key);

    public void Type(string text) => _typed.Append(text);

    /// <summary>Presses the button with this object name in the next input phase (scripted runs).</summary>
    public void Click(string objectName) => _clicks.Add(objectName);

    /// <summary>Takes the frame's keys and typed text away from the scene's components (a modal layer has them).</summary>
    internal void WithholdKeys()
    {
        _keys.Clear();
        _typed.Clear();
    }

    internal void EndFrame()
    {
        _tapBegan = false;
        TapTaken = false;
        DragDelta = Vector2.Zero;
        Wheel = 0;
        _keys.Clear();
        _typed.Clear();
        _clicks.Clear();
    }
}
