using SkinBrowser.Platform;

namespace SkinBrowser;

/// <summary>Raised when a window is asked for on a machine with no display.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>Makes the window backend and hands the window's services to the engine.</summary>
internal static class WindowBackend
{
    public static IBackend Create() =>
        throw new NoDisplayException("The window backend is not available in this build; use --headless.");

    public static void Configure(EngineServices services, IBackend backend)
    {
    }
}
