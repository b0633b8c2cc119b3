using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// What makes the window the app's own on the desktop: its class, which the desktop entry's StartupWMClass names
/// (raylib's window library would name it after the title), and its icon. Both are given while the window is
/// still hidden, so that the window manager sees them from the window's first moment on screen.
/// </summary>
internal static unsafe class WindowIdentity
{
    /// <summary>The instance part of WM_CLASS: the command's name.</summary>
    public const string InstanceName = "skinbrowser";

    /// <summary>The class part of WM_CLASS, the desktop entry's StartupWMClass.</summary>
    public const string ClassName = "SkinBrowser";

    private const string DisplayFunction = "glfwGetX11Display";
    private const string WindowFunction = "glfwGetX11Window";

    /// <summary>Gives the open, hidden window its class and the icon in <paramref name="iconFile"/>; what fails is logged, and the window opens without it.</summary>
    public static void Apply(string iconFile, DebugLog? log)
    {
        if (!TrySetClass(out var reason))
        {
            log?.Error($"The window keeps the class its library gives it, so the desktop may not match it to the app's entry: {reason}.");
        }
        SetIcon(iconFile, log);
    }

    private static bool TrySetClass(out string reason)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            reason = "raylib has no window handle";
            return false;
        }
        var functions = RaylibInternals.TryResolve([DisplayFunction, WindowFunction], out reason);
        if (functions is null)
        {
            return false;
        }
        var display = ((delegate* unmanaged[Cdecl]<nint>)functions[DisplayFunction])();
        var x11Window = ((delegate* unmanaged[Cdecl]<nint, nuint>)functions[WindowFunction])(window);
        if (display == 0 || x11Window == 0)
        {
            reason = "the window is not an X11 window";
            return false;
        }
        X11Display.SetClass(display, x11Window, InstanceName, ClassName);
        return true;
    }

    private static void SetIcon(string iconFile, DebugLog? log)
    {
        if (!File.Exists(iconFile))
        {
            log?.Error($"The window has no icon: {iconFile} is missing.");
            return;
        }
        var icon = Raylib.LoadImage(iconFile);
        try
        {
            if (icon.Width == 0)
            {
                log?.Error($"The window has no icon: {iconFile} is not a picture.");
                return;
            }
            // The window system takes icons as 8-bit RGBA only.
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(icon);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }
}
