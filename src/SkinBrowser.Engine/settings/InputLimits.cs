namespace SkinBrowser.Platform;

/// <summary>
/// The bounds on what comes from outside, as settings of the scene (<c>--set InputLimits.ResponseBytes.Image=...</c>):
/// the body size of each kind of download and how much of an outside text one log line carries. At its
/// creation it hands them to the host's services, where every download and log line reads them.
/// </summary>
public sealed class InputLimits : Component
{
    [Setting]
    public ResponseLimits ResponseBytes = new();

    /// <summary>Characters of a server's text (a catalogue, an error page) that one debug line carries; the rest is
    /// counted in a mark and written whole to the log file only.</summary>
    [Setting(Min = 0)]
    public int LoggedTextLength = DebugLog.DefaultOutsideTextLength;

    protected override void OnCreate()
    {
        Services.Limits = ResponseBytes;
        Log.OutsideTextLength = LoggedTextLength;
    }
}
