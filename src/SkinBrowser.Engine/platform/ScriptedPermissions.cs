namespace SkinBrowser.Platform;

/// <summary>
/// The runtime permissions of headless runs and tests: answers given in advance (every name granted unless
/// denied), no question ever put to anyone. A request is recorded and, by default, settled at once without a
/// dialog, which the app sees as its focus flashing off and on at the next frame; a test that wants to move the
/// focus itself turns that off.
/// </summary>
public sealed class ScriptedPermissions(AppFocus focus) : IRuntimePermissions
{
    public HashSet<string> Granted { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Denied { get; } = new(StringComparer.Ordinal);

    /// <summary>The answer for names in neither set.</summary>
    public bool GrantOthers { get; set; } = true;

    /// <summary>A request is answered at once (the focus blinks at the next frame); otherwise nothing follows it.</summary>
    public bool SettleAtOnce { get; set; } = true;

    /// <summary>Every request, in order.</summary>
    public List<string> Requested { get; } = [];

    public string? Pending => null;

    public bool IsGranted(string permission) => Granted.Contains(permission) || (GrantOthers && !Denied.Contains(permission));

    public void Request(string permission)
    {
        Requested.Add(permission);
        if (SettleAtOnce)
        {
            focus.Blink();
        }
    }

    /// <summary>Every name forgotten, in order; the answers given in advance stand, as the test's own.</summary>
    public List<string> Forgotten { get; } = [];

    public void Forget(string permission) => Forgotten.Add(permission);

    public void Answer(bool granted)
    {
    }
}
