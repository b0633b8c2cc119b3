using System.Runtime.InteropServices;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Asks the X server named by <c>DISPLAY</c> for a connection before the window is opened. The bundled raylib
/// draws through X11 only, and when its GLFW cannot reach a display it crashes the process instead of
/// reporting, so a display that is set but not there must be caught here.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>
    /// Opens a connection to the display in <c>DISPLAY</c>; none (with the reason) when it cannot be had. The
    /// caller holds it until the window is open: an X server that resets when its last client leaves (Xvfb's
    /// default) would otherwise refuse the window's own connection during that reset.
    /// </summary>
    public static IDisposable? TryConnect(out string problem)
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                problem = "the X server does not accept a connection";
                return null;
            }
            problem = "";
            return new Connection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"{Library} is not installed";
            return null;
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display != 0)
            {
                _ = XCloseDisplay(_display);
                _display = 0;
            }
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
