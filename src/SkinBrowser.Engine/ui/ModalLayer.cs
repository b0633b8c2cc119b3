namespace SkinBrowser.Platform.UI;

/// <summary>
/// Makes its object modal while it is active: every tap lands on it or on what lies inside it, never on what
/// lies beneath (the frame's tap counts as taken), and the frame's keys and typed text are handed to it alone
/// (<see cref="KeysPressed"/>) instead of to the scene's components. When several are up, the topmost one (the
/// last drawn) has them. A dialog, a share sheet or a full-screen ad puts one on its backdrop.
/// </summary>
public sealed class ModalLayer : Component
{
    private readonly List<Key> _keys = [];

    /// <summary>The keys pressed this frame while this layer was the topmost one.</summary>
    public IReadOnlyList<Key> KeysPressed => _keys;

    public bool KeyPressed(Key key) => _keys.Contains(key);

    internal void TakeKeys(IReadOnlyList<Key> keys)
    {
        _keys.Clear();
        _keys.AddRange(keys);
    }

    internal void ClearKeys() => _keys.Clear();
}
