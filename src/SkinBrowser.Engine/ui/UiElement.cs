namespace SkinBrowser.Platform.UI;

/// <summary>
/// Base of everything the canvas draws. Only elements that are raycast targets stop a pointer: buttons and
/// text inputs always do, other elements when <see cref="RaycastTarget"/> is set (a modal panel's backdrop).
/// </summary>
public abstract class UiElement : Component
{
    private bool _raycastTarget;

    public virtual bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Rectangle in canvas units, as laid out for the current frame.</summary>
    public RectF ScreenRect => Owner.LayoutRect;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A text label.</summary>
public sealed class TextElement : UiElement
{
    public string Text = "";
    public float FontSize = 24;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;
    public VerticalAlign VerticalAlign = VerticalAlign.Middle;
    public bool Wrap = true;

    /// <summary>A dark drop shadow one pixel down-right, for the blocky game look.</summary>
    public bool Shadow;
}

/// <summary>An image view. The image may change every frame (a video's render target).</summary>
public sealed class ImageElement : UiElement
{
    public PixelImage? Image;
    public Rgba Color = Rgba.White;
    public bool PreserveAspect;
}

/// <summary>A rounded rectangle, the body of panels and buttons.</summary>
public sealed class PanelElement : UiElement
{
    public Rgba Color = new(0.1f, 0.1f, 0.12f, 0.92f);
    public float CornerRadius = 12;
    public Rgba BorderColor = Rgba.Clear;
    public float BorderWidth;
}

/// <summary>A horizontal progress fill from 0 to 1.</summary>
public sealed class ProgressFill : UiElement
{
    private float _fill;

    public Rgba Color = new(0.35f, 0.75f, 0.3f);
    public Rgba BackColor = new(0, 0, 0, 0.5f);
    public float CornerRadius = 6;

    public float Fill
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>
/// A button: tap handlers that can be added, removed and cleared. Its look is a panel and a label on the same
/// object. A tap acts when it is let go on the button it went down on, as desktop and phone buttons do: sliding
/// off before letting go cancels it.
/// </summary>
public sealed class ButtonElement : UiElement
{
    private List<Action> _handlers = [];

    public bool Interactable = true;

    /// <summary>Hovered or held, as the engine saw the pointer at the end of the frame's input.</summary>
    public ButtonState State { get; internal set; }

    public override bool RaycastTarget
    {
        get => true;
        set
        {
        }
    }

    public int HandlerCount => _handlers.Count;

    public void AddHandler(Action handler) => _handlers.Add(handler);

    public void RemoveHandler(Action handler) => _handlers.Remove(handler);

    public void ClearHandlers() => _handlers.Clear();

    /// <summary>Calls the handlers in the order they were added, as a tap on the button does.</summary>
    public void Press()
    {
        if (!Interactable || !IsActive)
        {
            return;
        }
        Scene.RaiseButtonPressed(this);
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                // A failing operation behind one button must not take the frame loop down.
                Log.Error($"Button '{Owner.Name}' failed: {e}");
            }
        }
    }

    protected internal override void OnCloned(Component original, IReadOnlyDictionary<object, object> map) =>
        _handlers = [.. ((ButtonElement)original)._handlers];
}

/// <summary>A single-line text field. Typing goes to it while it has focus; a tap on it gives it focus.</summary>
public sealed class TextInputElement : UiElement
{
    private string _text = "";

    /// <summary>The label that shows the typed text (or the placeholder while empty).</summary>
    public TextElement? Display;
    public string Placeholder = "";
    public int MaxLength = 64;
    public Rgba PlaceholderColor = new(1, 1, 1, 0.45f);
    public Rgba TextColor = Rgba.White;

    public override bool RaycastTarget
    {
        get => true;
        set
        {
        }
    }

    public bool IsFocused => Input.FocusedInput == this;

    public string Text
    {
        get => _text;
        set
        {
            _text = value.Length > MaxLength ? value[..MaxLength] : value;
            Refresh();
        }
    }

    /// <summary>Raised when Enter is pressed while the field has focus.</summary>
    public event Action? Submitted;

    public void Focus() => Input.FocusedInput = this;

    protected override void OnActivate() => Refresh();

    protected override void OnDeactivate()
    {
        if (Input.FocusedInput == this)
        {
            Input.FocusedInput = null;
        }
    }

    internal void TakeTyping(InputState input)
    {
        var text = _text;
        foreach (var ch in input.TypedText)
        {
            if (!char.IsControl(ch))
            {
                text += ch;
            }
        }
        if (input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }
        if (text != _text)
        {
            Text = text;
        }
        if (input.KeyPressed(Key.Enter))
        {
            Submitted?.Invoke();
        }
    }

    private void Refresh()
    {
        if (Display is null)
        {
            return;
        }
        var empty = _text.Length == 0;
        Display.Text = empty ? Placeholder : _text;
        Display.Color = empty ? PlaceholderColor : TextColor;
    }
}
