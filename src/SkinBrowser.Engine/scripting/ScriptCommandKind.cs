/*
 * Tells ScriptRunner.Run which action to take, and so which ScriptCommand fields it reads.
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
    Drop,
    Dump,
    Stats,
    Screenshot,
    Quit,
}
