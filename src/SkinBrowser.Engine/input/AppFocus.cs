namespace SkinBrowser.Platform;

/// <summary>
/// Whether the app has the user's focus, as a phone tells an app: the window must be focused and no platform
/// dialog (a permission question) may be up over it. The window backend reports the window's focus, the
/// platform's dialogs report themselves, and the engine passes each change on to the scene's components once a
/// frame, in the input phase. A dialog that came and went between two frames, or a question the platform
/// settled without one, still reads as focus lost and regained, so that what waits for the focus to come back
/// moves on at the next frame.
/// </summary>
public sealed class AppFocus
{
    private bool _window = true;
    private bool _dialogUp;
    private bool _dipped;
    private bool _reported = true;

    public bool HasFocus => _window && !_dialogUp;

    /// <summary>The window gained (true) or lost (false) the desktop's focus.</summary>
    public void SetWindowFocus(bool focused)
    {
        _window = focused;
        _dipped |= !focused;
    }

    /// <summary>A platform dialog is up over the app (true) or gone (false).</summary>
    public void SetDialogUp(bool up)
    {
        _dialogUp = up;
        _dipped |= up;
    }

    /// <summary>The platform handled a question at once, as if a dialog had flashed up and gone.</summary>
    public void Blink() => _dipped = true;

    /// <summary>Tells the scene's components what changed since the last call: a loss, a gain, or both.</summary>
    internal void Dispatch(Scene scene)
    {
        var now = HasFocus;
        if (_reported && (!now || _dipped))
        {
            _reported = false;
            scene.NotifyFocus(false);
        }
        if (!_reported && now)
        {
            _reported = true;
            scene.NotifyFocus(true);
        }
        _dipped = false;
    }
}
