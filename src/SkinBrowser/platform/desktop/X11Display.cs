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

    /// <summary>True when a connection to the display in <c>DISPLAY</c> could be opened (and was closed again).</summary>
    public static bool CanConnect(out string problem)
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                problem = "the X server does not accept a connection";
                return false;
            }
            _ = XCloseDisplay(display);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"{Library} is not installed";
            return false;
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
