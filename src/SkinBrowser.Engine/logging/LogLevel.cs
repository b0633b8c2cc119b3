namespace SkinBrowser.Platform;

public enum LogLevel
{
    /// <summary>The whole of a long outside text whose info or error line was cut; kept only in the log file.</summary>
    Debug,
    Info,
    Error,
}
