using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;

namespace SkinBrowser;

/// <summary>Raised when a window is asked for on a machine with no display.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>Makes the window backend and hands the window's services to the engine.</summary>
internal static class WindowBackend
{
    public static IBackend Create(DebugLog log, bool fast) =>
        new RaylibBackend(new RaylibBackendOptions { Log = log, TargetFps = fast ? 0 : 60 });

    public static void Configure(EngineServices services, IBackend backend)
    {
        if (backend is RaylibBackend)
        {
            services.Audio = new RaylibAudio(services.Log);
            services.Urls = new SystemUrlOpener(services.Log);
        }
    }
}
