using SkinBrowser.Platform.Sharing;

namespace SkinBrowser.Platform.Desktop;

/// <summary>Makes the window backend and hands the window's services to the engine.</summary>
public static class WindowBackend
{
    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    public static IBackend Create(DebugLog log, bool fast) =>
        new RaylibBackend(new RaylibBackendOptions { Log = log, TargetFps = fast ? 0 : 60 });

    /// <summary>
    /// Puts the services that need the window, or a user in front of it, in place: the sound device, the
    /// desktop's URL opener and game launcher, the clipboard, the mail program, and permission questions asked
    /// in the window.
    /// </summary>
    public static void Configure(EngineServices services, IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (backend is RaylibBackend)
        {
            services.Audio = new RaylibAudio(services.Log);
            services.Urls = new SystemUrlOpener(services.Log);
            services.Clipboard = new RaylibClipboard();
            services.Mail = new DesktopMailComposer(services.Log);
            services.Launcher = new DesktopGameLauncher();
            services.Permissions = new DesktopPermissions(services.Files, services.Focus, services.Log);
        }
    }
}
