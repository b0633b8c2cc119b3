/*
 * Pairs a message, without its level tag, with its level.
 */
namespace SkinBrowser.Platform;

public readonly record struct LogLine(LogLevel Level, string Message);
