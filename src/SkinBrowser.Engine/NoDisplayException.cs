namespace SkinBrowser.Platform;

/// <summary>Raised by a window backend asked for a window on a machine with no display.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
