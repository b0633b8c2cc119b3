using SkinBrowser.Platform.Sharing;

namespace SkinBrowser.Platform.Desktop;

/// <summary>Makes the window backend and hands the window's services to the engine.</summary>
public static class WindowBackend
{
    /// <summary>The phone-shaped window the app opens by default.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The smallest window the layout is made for: below it text would no longer fit its controls.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 600;

    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    public static IBackend Create(DebugLog log, bool fast, int width = DefaultWidth, int height = DefaultHeight) =>
        new RaylibBackend(new RaylibBackendOptions { Log = log, TargetFps = fast ? 0 : 60, Width = width, Height = height, MinWidth = MinWidth, MinHeight = MinHeight });

    /// <summary>Starts loading the window's native libraries off the main thread, for a window about to be opened.</summary>
    public static void PreloadLibraries() => DriverPreload.Start();

    /// <summary>Checks that there is a display to open the window on, without opening it.</summary>
    /// <exception cref="NoDisplayException">There is none.</exception>
    public static void CheckDisplay() => RaylibBackend.CheckDisplay();

    /// <summary>Reads WIDTHxHEIGHT; false, with the reason, for anything else or a size below the minimum.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        size = (DefaultWidth, DefaultHeight);
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var height))
        {
            problem = "expected WIDTHxHEIGHT in pixels, such as 1280x720";
            return false;
        }
        if (width < MinWidth || height < MinHeight || width > 16384 || height > 16384)
        {
            problem = $"the window must be at least {MinWidth}x{MinHeight} (and at most 16384 on a side)";
            return false;
        }
        size = (width, height);
        problem = "";
        return true;
    }

    /// <summary>
    /// Puts the services that need the window in place: the sound device, the desktop's URL opener and the
    /// clipboard. Returns whether the backend is a window, so that the host gives the services that need a user
    /// in front of it too.
    /// </summary>
    public static bool Configure(EngineServices services, IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (backend is not RaylibBackend)
        {
            return false;
        }
        services.Audio = new RaylibAudio(services.Log);
        services.Urls = new SystemUrlOpener(services.Log);
        services.Clipboard = new RaylibClipboard();
        return true;
    }
}
