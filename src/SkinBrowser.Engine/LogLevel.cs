/*
 * Grades log entries as Info or Error.
 */
namespace SkinBrowser.Platform;

public enum LogLevel
{
    /// <summary>
    /// Zero, so an unset LogLevel reads as Info.
    /// </summary>
    Info,
    Error,
}
