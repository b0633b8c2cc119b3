/*
 * Keys that InputState collects in press order, repeats included, and PointerRouter hands to the
 * topmost modal layer.
 */
namespace SkinBrowser.Platform;

public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Space,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    F1,
    F12,
    T,
    V,
    C,
    D,
}
