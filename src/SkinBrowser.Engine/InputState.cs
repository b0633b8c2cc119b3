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

    /// <summary>A primary press began this frame.</summary>
    public bool TapBegan { get; private set; }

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
        TapBegan = true;
        TapPosition = position;
        PointerPosition = position;
    }

    public void PressKey(Key key) => _keys.Add(key);

    public void Type(string text) => _typed.Append(text);

    /// <summary>Presses the button with this object name in the next input phase (scripted runs).</summary>
    public void Click(string objectName) => _clicks.Add(objectName);

    internal void EndFrame()
    {
        TapBegan = false;
        DragDelta = Vector2.Zero;
        Wheel = 0;
        _keys.Clear();
        _typed.Clear();
        _clicks.Clear();
    }
}
