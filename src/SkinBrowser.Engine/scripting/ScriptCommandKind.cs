/*
 * Names the action Script.ParseLine assigns and ScriptRunner.Run switches on.
 */
namespace SkinBrowser.Platform.Scripting;

public enum ScriptCommandKind
{
    Wait,
    Frames,
    Until,
    Tap,
    Click,
    Key,
    Type,
    Dump,
    Stats,
    Screenshot,
    Quit,
}
