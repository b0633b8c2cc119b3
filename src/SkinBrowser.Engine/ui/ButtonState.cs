namespace SkinBrowser.Platform.UI;

/// <summary>How a button shows itself to the pointer.</summary>
public enum ButtonState
{
    Normal,

    /// <summary>A hovering pointer lies over it and nothing is held.</summary>
    Hovered,

    /// <summary>A press that began on it is held, and the pointer is still on it: letting go here acts.</summary>
    Pressed,
}
