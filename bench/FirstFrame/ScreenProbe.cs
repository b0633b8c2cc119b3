using System.Runtime.InteropServices;

namespace FirstFrame;

/// <summary>
/// Reads a column and a row of pixels through the middle of the X screen (where a window centred on it lies) on
/// a connection of its own, and says whether any of them shows a colour that is neither one it was told to
/// overlook nor one the screen showed when the probe was made.
/// </summary>
internal sealed unsafe partial class ScreenProbe : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const ulong AllPlanes = ulong.MaxValue;
    private const int ZPixmap = 2;
    // XImage on 64-bit Linux: the pixel data, the bytes of a row and the bits of a pixel.
    private const int DataOffset = 16;
    private const int BytesPerLineOffset = 44;
    private const int BitsPerPixelOffset = 48;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _width;
    private readonly int _height;
    private readonly HashSet<uint> _overlooked;

    public ScreenProbe(IEnumerable<uint> overlooked)
    {
        _display = XOpenDisplay(0);
        if (_display == 0)
        {
            throw new InvalidOperationException("No X display: run under xvfb-run -a.");
        }
        var screen = XDefaultScreen(_display);
        _root = XRootWindow(_display, screen);
        _width = XDisplayWidth(_display, screen);
        _height = XDisplayHeight(_display, screen);
        _overlooked = [.. overlooked];
        _overlooked.UnionWith(Colours());
    }

    /// <summary>Whether a colour other than the overlooked ones shows in the probed pixels now.</summary>
    public bool SeesDrawing() => Colours().Any(c => !_overlooked.Contains(c));

    public void Dispose() => _ = XCloseDisplay(_display);

    private IEnumerable<uint> Colours() => Strip(_width / 2, 0, 1, _height).Concat(Strip(0, _height / 2, _width, 1));

    private List<uint> Strip(int x, int y, int width, int height)
    {
        var image = XGetImage(_display, _root, x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
        var colours = new List<uint>(width * height);
        if (image == 0)
        {
            return colours;
        }
        var data = *(byte**)(image + DataOffset);
        var rowBytes = *(int*)(image + BytesPerLineOffset);
        var pixelBytes = *(int*)(image + BitsPerPixelOffset) / 8;
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                var p = data + row * rowBytes + column * pixelBytes;
                colours.Add((uint)(p[2] << 16 | p[1] << 8 | p[0]));
            }
        }
        _ = XFree((nint)data);
        _ = XFree(image);
        return colours;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial nuint XRootWindow(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);
}
