using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Hears every press and release of the mouse buttons as the window system delivers them. raylib keeps only the
/// button's state, sampled once a frame, so a click that goes down and up between two frames never shows as
/// pressed; the library it is built on reports each event to a callback, which this hook takes over and passes
/// on, so raylib sees everything it saw before. That library's functions are private to the raylib binary and are
/// found by <see cref="RaylibInternals"/>. Where that cannot be had, <see cref="TryInstall"/> says why and the
/// window samples the state instead.
/// </summary>
internal sealed unsafe class MouseButtonHook : IDisposable
{
    private const string SetCallbackName = "glfwSetMouseButtonCallback";

    private readonly Queue<(MouseButton Button, bool Pressed, Vector2 Position)> _events = new();
    private readonly ButtonCallback _callback;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private readonly nint _window;
    private readonly nint _previous;
    private bool _disposed;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    private MouseButtonHook(nint setCallback, nint window)
    {
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _window = window;
        // The delegate lives as long as the hook, which outlives the window's use of it (Dispose puts raylib's back).
        _callback = OnButton;
        _previous = _setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
    }

    /// <summary>Takes over the open window's button callback; none, with the reason, where it cannot be done safely.</summary>
    public static MouseButtonHook? TryInstall(out string reason)
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            reason = "raylib has no window handle";
            return null;
        }
        var functions = RaylibInternals.TryResolve([SetCallbackName], out reason);
        return functions is null ? null : new MouseButtonHook(functions[SetCallbackName], window);
    }

    /// <summary>Hands over, oldest first, the events heard since the last call; positions in window coordinates.</summary>
    public bool TryTake(out MouseButton button, out bool pressed, out Vector2 position)
    {
        if (_events.TryDequeue(out var e))
        {
            (button, pressed, position) = e;
            return true;
        }
        (button, pressed, position) = (default, false, default);
        return false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _setCallback(_window, _previous);
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        // Called from inside raylib's event polling, on the window thread. raylib's own handler runs first, so
        // the pointer position read here is the one it holds for this event.
        if (_previous != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
        }
        // 1 is a press, 0 a release; a repeat (2) is not a new press.
        if (action is 0 or 1)
        {
            _events.Enqueue(((MouseButton)button, action == 1, Raylib.GetMousePosition()));
        }
    }
}
