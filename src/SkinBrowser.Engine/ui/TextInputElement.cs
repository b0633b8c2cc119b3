namespace SkinBrowser.Platform.UI;

/// <summary>A single-line text field. Typing goes to it while it has focus; a tap on it gives it focus.</summary>
public sealed class TextInputElement : UiElement
{
    private string _text = "";

    /// <summary>The label that shows the typed text (or the placeholder while empty).</summary>
    public TextElement? Display;
    public string Placeholder = "";
    public int MaxLength = 64;
    /// <summary>The typed text's colour: the display label's own, taken when the field first shows and whenever the label is recoloured.</summary>
    public Rgba TextColor = Rgba.White;

    /// <summary>The placeholder's colour; unset, the text colour at a little under half its opacity.</summary>
    public Rgba? PlaceholderColor;

    private Rgba? _shown;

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
        // Only what fits is added, so a burst of typing costs time in proportion to its length.
        var typed = input.TypedText;
        var text = new System.Text.StringBuilder(_text, Math.Min(_text.Length + typed.Length, Math.Max(MaxLength, 0)));
        foreach (var ch in typed)
        {
            if (text.Length >= MaxLength)
            {
                break;
            }
            if (!char.IsControl(ch))
            {
                text.Append(ch);
            }
        }
        if (input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            text.Length--;
        }
        if (!text.Equals(_text.AsSpan()))
        {
            Text = text.ToString();
        }
        if (input.KeyPressed(Key.Enter) && Submitted is { } submitted)
        {
            Scene.Guard(this, ComponentPhase.Submit, submitted);
        }
    }

    private void Refresh()
    {
        if (Display is null)
        {
            return;
        }
        if (_shown is not { } shown || Display.Color != shown)
        {
            // The label's own colour, as built or as a theme recoloured it, is the colour of the typed text.
            TextColor = Display.Color;
        }
        var empty = _text.Length == 0;
        Display.Text = empty ? Placeholder : _text;
        Display.Color = empty ? PlaceholderColor ?? TextColor.WithAlpha(TextColor.A * PlaceholderOpacity) : TextColor;
        _shown = Display.Color;
    }

    private const float PlaceholderOpacity = 0.45f;
}
