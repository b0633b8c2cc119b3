namespace SkinBrowser.Platform.Push;

/// <summary>How much the push SDK tells about its own work, from nothing to everything.</summary>
public enum PushLogLevel
{
    None,
    Fatal,
    Error,
    Warn,
    Info,
    Debug,
    Verbose,
}
