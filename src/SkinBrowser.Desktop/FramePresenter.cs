using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Ends a frame: shows what was drawn, paces the loop to the target rate and reads the window's events, as
/// raylib's EndDrawing would. Where the GL driver can copy part of the back buffer to the window
/// (GLX_MESA_copy_sub_buffer), frames are shown that way instead of by a buffer swap, and a copy leaves the
/// back buffer as it was: the next frame may then redraw only what changed over what the last one left there
/// (<see cref="TakeLastFrameKept"/>), and show only those rectangles. Anything that may have spoiled the window's
/// pixels (an expose, a map, a change of size) makes the next frame whole again.
/// </summary>
internal sealed unsafe partial class FramePresenter
{
    private const string Gl = "libGL.so.1";
    private const string CopySubBufferName = "glXCopySubBufferMESA";

    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> _copySubBuffer;
    private readonly WindowVisibility? _visibility;
    // When the current frame's turn ends, on raylib's clock.
    private double _frameEnd;
    private int _keptWidth;
    private int _keptHeight;

    private FramePresenter(nint display, nuint drawable, nint copySubBuffer, WindowVisibility? visibility, int targetFps)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = (delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void>)copySubBuffer;
        _visibility = visibility;
        TargetFps = targetFps;
        _frameEnd = Raylib.GetTime();
    }

    /// <summary>Frames per second the loop paces itself to; 0 runs unpaced.</summary>
    public int TargetFps { get; set; }

    /// <summary>
    /// Whether the back buffer holds the last frame shown, whole, at the window's present size, and the window
    /// still shows it, so that the frame about to be drawn may redraw only parts of it. Asked once a frame, as
    /// it takes the window's news; never true on a driver without the partial copy.
    /// </summary>
    public bool TakeLastFrameKept()
    {
        if (_copySubBuffer is null || _keptWidth == 0)
        {
            return false;
        }
        if ((_visibility?.TakeSpoilt() ?? true) || _keptWidth != Raylib.GetRenderWidth() || _keptHeight != Raylib.GetRenderHeight())
        {
            _keptWidth = 0;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Uses the partial copy of the window's GL context where the driver offers it and the window's exposes can
    /// be followed (<paramref name="visibility"/>); otherwise every frame is swapped whole.
    /// </summary>
    public static FramePresenter Create(WindowVisibility? visibility, int targetFps, DebugLog? log)
    {
        nint display = 0;
        nuint drawable = 0;
        nint copy = 0;
        var reason = "";
        try
        {
            display = GlxGetCurrentDisplay();
            drawable = GlxGetCurrentDrawable();
            if (visibility is null)
            {
                reason = "the window's exposes cannot be followed";
            }
            else if (display == 0 || drawable == 0)
            {
                reason = "there is no current GLX drawable";
            }
            else if (Marshal.PtrToStringUTF8(GlxQueryExtensionsString(display, XDefaultScreen(display))) is not { } extensions
                     || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer", StringComparer.Ordinal))
            {
                reason = "the GL driver has no GLX_MESA_copy_sub_buffer";
            }
            else
            {
                copy = GlxGetProcAddress(CopySubBufferName);
                reason = copy == 0 ? $"the GL library has no {CopySubBufferName}" : "";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
        }
        if (copy == 0)
        {
            log?.Info($"Every frame is drawn and swapped whole: {reason}.");
            return new FramePresenter(0, 0, 0, visibility, targetFps);
        }
        return new FramePresenter(display, drawable, copy, visibility, targetFps);
    }

    /// <summary>Shows the frame drawn since BeginDrawing: only <paramref name="changed"/> (in window pixels, top-left origin) or, when null, all of it.</summary>
    public void Present(IReadOnlyList<Rectangle>? changed)
    {
        if (_copySubBuffer is null)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var (left, top, right, bottom) = (0f, 0f, (float)width, (float)height);
        if (changed is not null)
        {
            // One copy of the rectangles' bounds: each copy finishes the frame's rendering on every rasteriser
            // thread, which costs more than copying the rows between the rectangles.
            (left, top, right, bottom) = (width, height, 0, 0);
            foreach (var rect in changed)
            {
                (left, top) = (MathF.Min(left, rect.X), MathF.Min(top, rect.Y));
                (right, bottom) = (MathF.Max(right, rect.X + rect.Width), MathF.Max(bottom, rect.Y + rect.Height));
            }
        }
        if (right > left && bottom > top)
        {
            // GL's window coordinates count rows from the bottom.
            _copySubBuffer(_display, _drawable, (int)left, height - (int)bottom, (int)(right - left), (int)(bottom - top));
        }
        _keptWidth = width;
        _keptHeight = height;
        Pace();
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// Sleeps until the frame's turn ends, each turn a share of a second after the last, so that the rate holds
    /// on average; a loop that fell more than a frame behind starts counting afresh. raylib's own wait spins
    /// through the last twentieth of it, which on a paced window is a few hundredths of a core for nothing.
    /// </summary>
    private void Pace()
    {
        if (TargetFps <= 0)
        {
            return;
        }
        var period = 1.0 / TargetFps;
        var now = Raylib.GetTime();
        _frameEnd += period;
        if (_frameEnd < now - period || _frameEnd > now + period)
        {
            _frameEnd = now;
            return;
        }
        var left = _frameEnd - now;
        if (left > 0)
        {
            var wait = new TimeSpec { Seconds = (long)left, Nanoseconds = (long)((left - Math.Floor(left)) * 1e9) };
            _ = NanoSleep(&wait, null);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(TimeSpec* duration, TimeSpec* remaining);

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GlxGetCurrentDisplay();

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GlxGetCurrentDrawable();

    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")]
    private static partial nint GlxQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GlxGetProcAddress(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);
}
