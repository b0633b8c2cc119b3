namespace SkinBrowser.Platform.UI;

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
    public ButtonState Look { get; internal set; }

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
            Scene.Guard(this, ComponentPhase.ButtonHandler, handler);
        }
    }

    protected internal override void OnCloned(Component original, IReadOnlyDictionary<object, object> map) =>
        _handlers = [.. ((ButtonElement)original)._handlers];
}
