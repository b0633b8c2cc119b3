namespace SkinBrowser.Platform.UI;

/// <summary>
/// A rectangle that hands a press inside it to <see cref="Target"/> exactly as a press on the target's collider
/// would: a grid card is pressed as a whole, not only where its figure happens to stand. It is no raycast target,
/// so it never hides what it covers from the UI's pointer tests; a button or panel in front of it still stops the
/// press, and a collider hit in a viewport comes first.
/// </summary>
public sealed class PressArea : UiElement
{
    /// <summary>The object whose components receive the press.</summary>
    public SceneObject? Target;
}
