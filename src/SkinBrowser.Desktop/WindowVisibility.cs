using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Whether anyone can see the window: it is mapped and not wholly covered, as the X server reports it. raylib
/// knows only a minimise that a window manager announces, not an unmap (xdotool's, or a manager's that does not
/// announce it) or a window hidden under others; this follows the window's own map and visibility events on a
/// connection of its own, so that reading them costs no round trip, and lets a hidden window sleep until one
/// of them comes or a timeout passes.
/// </summary>
internal sealed unsafe partial class WindowVisibility : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string GetX11Window = "glfwGetX11Window";
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;
    private const int Expose = 12;
    private const int VisibilityNotify = 15;
    private const int UnmapNotify = 18;
    private const int MapNotify = 19;
    private const int VisibilityFullyObscured = 2;
    private const int IsViewable = 2;
    // Offsets on 64-bit Linux: map_state in XWindowAttributes, and the window and state in the events used.
    private const int MapStateOffset = 92;
    private const int VisibilityWindowOffset = 32;
    private const int ExposeWindowOffset = 32;
    private const int VisibilityStateOffset = 40;
    private const int MapWindowOffset = 40;
    private const short PollIn = 1;

    private readonly nint _display;
    private readonly nuint _window;
    private bool _mapped;
    private bool _obscured;
    // Whether the window's pixels may have been lost since the last look: the server keeps no copy of a
    // window's parts while they are covered or unmapped, and asks for them again with an expose.
    private bool _spoilt = true;
    private bool _disposed;

    private WindowVisibility(nint display, nuint window)
    {
        _display = display;
        _window = window;
        _ = XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
        var attributes = stackalloc byte[256];
        _mapped = XGetWindowAttributes(display, window, attributes) == 0 || *(int*)(attributes + MapStateOffset) == IsViewable;
    }

    /// <summary>False while the window is unmapped or wholly covered.</summary>
    public bool Visible
    {
        get
        {
            Read();
            return _mapped && !_obscured;
        }
    }

    /// <summary>Whether the window may have lost pixels since this was last asked (at first: yes).</summary>
    public bool TakeSpoilt()
    {
        Read();
        var spoilt = _spoilt;
        _spoilt = false;
        return spoilt;
    }

    /// <summary>Follows the open raylib window; none, with the reason, where its X window cannot be had.</summary>
    public static WindowVisibility? TryFollow(out string reason)
    {
        var glfwWindow = (nint)Raylib.GetWindowHandle();
        if (glfwWindow == 0)
        {
            reason = "raylib has no window handle";
            return null;
        }
        if (RaylibInternals.TryResolve([GetX11Window], out reason) is not { } functions)
        {
            return null;
        }
        var getX11Window = functions[GetX11Window];
        var window = ((delegate* unmanaged[Cdecl]<nint, nuint>)getX11Window)(glfwWindow);
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"{X11} is not installed";
            return null;
        }
        if (window == 0 || display == 0)
        {
            reason = window == 0 ? "the window has no X window" : "the X server does not accept a second connection";
            if (display != 0)
            {
                _ = XCloseDisplay(display);
            }
            return null;
        }
        return new WindowVisibility(display, window);
    }

    /// <summary>Waits until the X server has news of the window, or <paramref name="milliseconds"/> have passed.</summary>
    public void Wait(int milliseconds)
    {
        if (XPending(_display) > 0)
        {
            return;
        }
        var poll = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
        _ = Poll(&poll, 1, milliseconds);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _ = XCloseDisplay(_display);
    }

    private void Read()
    {
        var e = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, e);
            switch (*(int*)e)
            {
                case MapNotify when *(nuint*)(e + MapWindowOffset) == _window:
                    _mapped = true;
                    _spoilt = true;
                    break;
                case UnmapNotify when *(nuint*)(e + MapWindowOffset) == _window:
                    _mapped = false;
                    // A window mapped again is reported visible anew by its first visibility event.
                    _obscured = false;
                    _spoilt = true;
                    break;
                case VisibilityNotify when *(nuint*)(e + VisibilityWindowOffset) == _window:
                    _obscured = *(int*)(e + VisibilityStateOffset) == VisibilityFullyObscured;
                    _spoilt = true;
                    break;
                case Expose when *(nuint*)(e + ExposeWindowOffset) == _window:
                    _spoilt = true;
                    break;
                default:
                    break;
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, long mask);

    [LibraryImport(X11)]
    private static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(nint display);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, nuint count, int timeout);
}
