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

    /// <summary>
    /// Gives the window on <paramref name="display"/> its class (WM_CLASS: instance and class name), which the
    /// desktop matches to an entry's StartupWMClass. Set before the window is shown, as window managers read it
    /// when the window is mapped.
    /// </summary>
    public static void SetClass(nint display, nuint window, string instanceName, string className)
    {
        var hint = new ClassHint { Name = Marshal.StringToCoTaskMemUTF8(instanceName), Class = Marshal.StringToCoTaskMemUTF8(className) };
        try
        {
            _ = XSetClassHint(display, window, ref hint);
            _ = XFlush(display);
        }
        finally
        {
            Marshal.FreeCoTaskMem(hint.Name);
            Marshal.FreeCoTaskMem(hint.Class);
        }
    }

    private struct ClassHint
    {
        public nint Name;
        public nint Class;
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

    [LibraryImport(Library)]
    private static partial int XSetClassHint(nint display, nuint window, ref ClassHint hint);

    [LibraryImport(Library)]
    private static partial int XFlush(nint display);
}
