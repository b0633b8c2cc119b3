namespace SkinBrowser.Platform;

/// <summary>
/// The bounds on what comes from outside, as settings of the scene (<c>--set InputLimits.ResponseBytes.Image=...</c>):
/// the body size of each kind of download, the size of each kind of local file and how much of an outside text
/// one log line carries. At its creation, the first of the scene's, it hands them to the host's services, where
/// every download, file read and log line reads them, and opens the preferences, so that a large preferences
/// file is read before the first frame.
/// </summary>
public sealed class InputLimits : Component
{
    [Setting]
    public ResponseLimits ResponseBytes = new();

    [Setting]
    public FileLimits FileBytes = new();

    /// <summary>Characters of a server's text (a catalogue, an error page) that one debug line carries; the rest is
    /// counted in a mark and written whole to the log file only.</summary>
    [Setting(Min = 0)]
    public int LoggedTextLength = DebugLog.DefaultOutsideTextLength;

    protected override void OnCreate()
    {
        Services.Limits = ResponseBytes;
        Services.FileLimits = FileBytes;
        _ = Services.Prefs;
        Log.OutsideTextLength = LoggedTextLength;
    }
}
