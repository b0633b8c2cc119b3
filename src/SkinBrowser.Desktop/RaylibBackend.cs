using System.Globalization;
using System.Numerics;
using Raylib_cs;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// The desktop window: a resizable, phone-shaped raylib window that reads the mouse and keyboard, draws every
/// canvas in tree order (later siblings on top) and the 3D viewports inside them, and owns every GPU resource.
/// Everything here runs on the thread that created it, which is the only thread that may touch GL.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private static readonly Color ClearColour = new(12, 12, 16, 255);

    private static readonly (KeyboardKey Raylib, Key Key, bool Repeats)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.PageUp, Key.PageUp, false),
        (KeyboardKey.PageDown, Key.PageDown, false),
        (KeyboardKey.F1, Key.F1, false),
        (KeyboardKey.F12, Key.F12, false),
        (KeyboardKey.T, Key.T, false),
        (KeyboardKey.V, Key.V, false),
        (KeyboardKey.C, Key.C, false),
        (KeyboardKey.D, Key.D, false),
    ];

    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly ViewportRenderer _viewports;
    private readonly LayerPainter _painter;

    // The real time of the frame being drawn, and how opaque the closing look being drawn is (1: none).
    private double _now;
    private float _opacity = 1;
    private readonly System.Text.StringBuilder _typed = new();
    private Scene? _scene;
    private readonly MouseButtonHook? _buttons;
    private readonly WindowVisibility? _visibility;
    private readonly FramePresenter _presenter;
    private readonly DebugLog? _log;
    // Whether anyone can see the window; while nobody can, frames run but draw nothing.
    private bool _shown = true;
    private long _undrawnFrames;
    private bool? _focused;
    private bool? _minimised;
    private long _drawnFrames;
    // Set from any thread (a second start handing over, a notification's click), taken on the window's thread.
    private bool _frontAsked;
    private bool _disposed;

    /// <summary>Opens the window.</summary>
    /// <exception cref="NoDisplayException">There is no display to open it on.</exception>
    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        var display = CheckDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: it would blend neighbouring skin pixels along box edges.
        // Opened hidden, and shown once it carries the app's class and icon.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new NoDisplayException($"The window could not be opened on display '{display}'. Run with --headless, or under `xvfb-run -a`.");
        }
        WindowIdentity.Apply(Path.Combine(options.AssetsFolder, "icons", IconFile), options.Log);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Painted in its background at once, before the font and the shaders are made.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColour);
        Raylib.EndDrawing();
        // Escape is the app's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(options.MinWidth, options.MinHeight);
        Raylib.SetTargetFPS(options.TargetFps);
        _textures = new TextureCache();
        _text = new TextRenderer(Path.Combine(options.AssetsFolder, "fonts", FontFile), options.Log);
        _viewports = new ViewportRenderer(_textures, options.Log);
        _painter = new LayerPainter(_textures, _text, _viewports, options.Log);
        // One frame in the clear colour that runs the 3D path and the base layer's copy on a pixel of it, so
        // that the software rasteriser builds their shaders now rather than in the frame that first needs them.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColour);
        _viewports.WarmUp();
        _painter.WarmUp();
        Raylib.ClearBackground(ClearColour);
        Raylib.EndDrawing();
        _log = options.Log;
        _buttons = MouseButtonHook.TryInstall(out var reason);
        if (_buttons is null)
        {
            options.Log?.Error($"Mouse buttons are read once a frame, so a click shorter than a frame may be missed: {reason}.");
        }
        _visibility = WindowVisibility.TryFollow(out var unseen);
        if (_visibility is null)
        {
            options.Log?.Info($"Only a minimised window stops drawing; an unmapped or covered one is not seen: {unseen}.");
        }
        _presenter = FramePresenter.Create(_visibility, options.TargetFps, options.Log);
    }

    /// <summary>Checks that there is a display to open a window on, as opening one does first; returns its name.</summary>
    /// <exception cref="NoDisplayException">There is none.</exception>
    public static string CheckDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " (a Wayland session needs its X server, XWayland)";
            throw new NoDisplayException($"No display to open a window on: DISPLAY is not set{wayland}. Run with --headless, or under `xvfb-run -a`.");
        }
        var probe = "";
        using var held = OperatingSystem.IsLinux() ? X11Display.TryConnect(out probe) : null;
        if (OperatingSystem.IsLinux() && held is null)
        {
            throw new NoDisplayException($"No display to open a window on: DISPLAY is '{display}', but {probe}. Run with --headless, or under `xvfb-run -a`.");
        }
        return display;
    }

    /// <summary>How long a frame of a window nobody can see waits at most for news of the window.</summary>
    public const int HiddenFrameMs = 100;

    /// <summary>The bundled font, under the assets folder's <c>fonts/</c>.</summary>
    public const string FontFile = "ProggyTiny.ttf";

    /// <summary>The window's icon, under the assets folder's <c>icons/</c>.</summary>
    public const string IconFile = "skinbrowser.png";

    public bool HasWindow => true;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void RequestFront() => Volatile.Write(ref _frontAsked, true);

    public int LiveTextures => _textures.Count;

    /// <summary>Frames per second the window paces itself to; 0 runs unpaced.</summary>
    public int TargetFps
    {
        get => _presenter.TargetFps;
        set
        {
            Raylib.SetTargetFPS(value);
            _presenter.TargetFps = value;
        }
    }

    /// <summary>Frames drawn since the window opened, and of those, the ones whose 2D picture under the figures was painted anew.</summary>
    public (long Drawn, long Repainted) DrawnFrames => (_drawnFrames, _painter.BaseRepaints);

    public void PollInput(EngineServices services, float canvasScale)
    {
        var input = services.Input;
        var pixelWidth = Raylib.GetRenderWidth();
        var pixelHeight = Raylib.GetRenderHeight();
        services.Screen.PixelSize = new Vector2(pixelWidth, pixelHeight);

        // Mouse positions are in window coordinates, which differ from pixels on scaled displays.
        var toPixels = Raylib.GetScreenWidth() > 0 ? (float)pixelWidth / Raylib.GetScreenWidth() : 1f;
        var toCanvas = toPixels / canvasScale;
        var pointer = Raylib.GetMousePosition() * toCanvas;
        if (_buttons is not null)
        {
            while (_buttons.TryTake(out var button, out var pressed, out var at))
            {
                if (button == MouseButton.Left)
                {
                    AddPointerEvent(input, pressed, at * toCanvas);
                }
            }
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            AddPointerEvent(input, pressed: true, pointer);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            AddPointerEvent(input, pressed: false, pointer);
        }
        input.PointerPosition = pointer;
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerDown = down;
        input.PointerHovers = Raylib.IsCursorOnScreen();
        if (down)
        {
            input.DragDelta = Raylib.GetMouseDelta() * toCanvas;
        }
        input.Wheel = Raylib.GetMouseWheelMove();

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        input.CtrlHeld = ctrl;
        // The queue holds every press of the frame in order, even one let go before the frame's end, which the
        // key's state alone would miss; a held key's repeats come from its state.
        var paste = false;
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            paste |= ctrl && (KeyboardKey)pressed == KeyboardKey.V;
            if (MapKey((KeyboardKey)pressed) is { } key)
            {
                input.PressKey(key);
            }
        }
        foreach (var (raylibKey, key, repeats) in KeyMap)
        {
            if (repeats && Raylib.IsKeyPressedRepeat(raylibKey))
            {
                input.PressKey(key);
            }
        }
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
        }
        if (paste && Raylib.GetClipboardText_() is { Length: > 0 } clipboard)
        {
            _typed.Append(clipboard);
        }
        if (_typed.Length > 0)
        {
            input.Type(_typed.ToString());
        }

        if (Raylib.IsFileDropped())
        {
            foreach (var path in Raylib.GetDroppedFiles())
            {
                input.DropFile(path);
            }
        }

        NotifyWindowState(services);
        if (Interlocked.Exchange(ref _frontAsked, false))
        {
            ComeToFront();
        }
    }

    private static void ComeToFront()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }
        // Raised and given the focus by the window manager (_NET_ACTIVE_WINDOW), or by the X server itself
        // where no window manager runs.
        Raylib.SetWindowFocused();
    }

    private static Key? MapKey(KeyboardKey pressed)
    {
        foreach (var (raylibKey, key, _) in KeyMap)
        {
            if (raylibKey == pressed)
            {
                return key;
            }
        }
        return null;
    }

    private static void AddPointerEvent(InputState input, bool pressed, Vector2 at)
    {
        if (pressed)
        {
            input.PressPointer(at);
        }
        else
        {
            input.ReleasePointer(at);
        }
    }

    public void Draw(Scene scene)
    {
        _scene = scene;
        if (!_shown)
        {
            WaitUnseen();
            return;
        }
        Raylib.BeginDrawing();
        _presenter.Present(DrawScene(scene, _presenter.TakeLastFrameKept()));
        _drawnFrames++;
        _textures.Sweep();
    }

    public PixelImage? CaptureScreen()
    {
        // What was presented is gone after the buffer swap, so the last frame is drawn again and read back
        // before it is presented.
        Raylib.BeginDrawing();
        IReadOnlyList<Rectangle>? changed = null;
        if (_scene is not null)
        {
            changed = DrawScene(_scene, _presenter.TakeLastFrameKept());
        }
        else
        {
            Raylib.ClearBackground(ClearColour);
        }
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        _presenter.Present(changed);
        try
        {
            return ToPixelImage(shot);
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _buttons?.Dispose();
        _visibility?.Dispose();
        _painter.Dispose();
        _viewports.Dispose();
        _textures.Dispose();
        _text.Dispose();
        Raylib.CloseWindow();
    }

    public unsafe PixelImage? CapturePicture(Viewport3D viewport, int size)
    {
        ArgumentNullException.ThrowIfNull(viewport);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var target = Raylib.LoadRenderTexture(size, size);
        if (!Raylib.IsRenderTextureValid(target))
        {
            _log?.Error($"No {size}x{size} render target for a picture of the figure.");
            return null;
        }
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Straight alpha into the picture: the figure's opaque pixels keep alpha 1 instead of alpha times itself.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            _viewports.Draw(viewport, new Rectangle(0, 0, size, size), background: false);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var shot = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // A render target's rows come back bottom row first, which is already a PixelImage's order.
                var image = new PixelImage(size, size);
                new ReadOnlySpan<byte>(shot.Data, size * size * 4).CopyTo(image.Pixels);
                image.Apply();
                return image;
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static unsafe PixelImage ToPixelImage(Image shot)
    {
        var image = new PixelImage(shot.Width, shot.Height);
        var rowBytes = shot.Width * 4;
        var source = new ReadOnlySpan<byte>(shot.Data, rowBytes * shot.Height);
        // The screen image runs top row first; a PixelImage runs bottom row first.
        for (var row = 0; row < shot.Height; row++)
        {
            source.Slice(row * rowBytes, rowBytes).CopyTo(image.Pixels.AsSpan((shot.Height - 1 - row) * rowBytes, rowBytes));
        }
        image.Apply();
        return image;
    }

    private void NotifyWindowState(EngineServices services)
    {
        if (_scene is null)
        {
            return;
        }
        // Only changes are passed on: a window manager may never report focus at all (Xvfb has none), and the
        // app must not think it lost focus because of that.
        var focused = Raylib.IsWindowFocused();
        if (_focused is { } wasFocused && wasFocused != focused)
        {
            services.Focus.SetWindowFocus(focused);
        }
        _focused = focused;
        var minimised = Raylib.IsWindowMinimized();
        if (_minimised is { } wasMinimised && wasMinimised != minimised)
        {
            _scene.NotifyPause(minimised);
        }
        _minimised = minimised;
        var shown = !minimised && !Raylib.IsWindowHidden() && (_visibility?.Visible ?? true);
        if (shown == _shown)
        {
            return;
        }
        _shown = shown;
        if (shown)
        {
            _log?.Info(string.Create(CultureInfo.InvariantCulture, $"Window visible again: drawing resumes after {_undrawnFrames} frames not drawn."));
            _undrawnFrames = 0;
        }
        else
        {
            _log?.Info(minimised ? "Window minimised: frames are not drawn while nobody can see it." : "Window not visible: frames are not drawn while nobody can see it.");
        }
    }

    /// <summary>
    /// A frame of a window nobody can see: nothing is drawn, and instead of the frame's pacing the thread sleeps
    /// until the X server has news of the window or a tenth of a second has passed, so that timers, tasks and
    /// the network go on at a few frames a second and drawing resumes as soon as the window shows.
    /// </summary>
    private void WaitUnseen()
    {
        _undrawnFrames++;
        if (_visibility is not null)
        {
            _visibility.Wait(HiddenFrameMs);
        }
        else
        {
            Thread.Sleep(HiddenFrameMs);
        }
        // What EndDrawing would have done for the window's events: a restore, a close, input.
        Raylib.PollInputEvents();
    }

    /// <summary>Draws the scene's frame; returns the rectangles drawn anew over the last frame, or null when all of it was.</summary>
    private IReadOnlyList<Rectangle>? DrawScene(Scene scene, bool lastFrameKept)
    {
        _now = scene.Services.Clock.RealTime;
        _opacity = 1;
        _painter.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { IsDestroyed: false } canvas)
            {
                DrawObject(root, canvas.Scale);
            }
        }
        var changed = _painter.Paint(ClearColour, lastFrameKept);
        // Drawn every frame, opaque, over what they covered before: outside the rectangles drawn anew they
        // change no pixel.
        PhoneBands.Draw(scene.Services.Screen);
        return changed;
    }

    private void DrawObject(SceneObject obj, float scale)
    {
        if (obj.ActiveInHierarchy)
        {
            DrawTree(obj, scale);
        }
    }

    /// <summary>Draws an object that is shown, or one whose closing look is still fading, with what it holds.</summary>
    private void DrawTree(SceneObject obj, float scale)
    {
        var r = obj.LayoutRect;
        var pixels = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        var components = obj.Components;
        var look = ButtonLook(components);
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case PanelElement panel:
                    DrawPanel(panel, pixels, scale, look);
                    break;
                case ImageElement image:
                    DrawImage(image, pixels, look);
                    break;
                case ProgressFill progress:
                    DrawProgress(progress, pixels, scale);
                    break;
                case TextElement text:
                    AddText(text, pixels, scale);
                    break;
                case TextInputElement field when _opacity >= 1:
                    DrawCaret(field, scale);
                    break;
                case Viewport3D viewport when _opacity >= 1:
                    // The 3D pass has no opacity of its own: a closing look leaves its figures out.
                    AddViewport(viewport, pixels);
                    break;
                default:
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Children without a rectangle are 3D objects, drawn by their viewport.
            var child = children[i];
            if (child.Rect is null)
            {
                continue;
            }
            if (child.ActiveSelf)
            {
                DrawTree(child, scale);
            }
            else if (child.GetComponent<CloseFade>() is { IsDestroyed: false } fade && fade.OpacityAt(_now) is > 0 and var opacity)
            {
                var outer = _opacity;
                _opacity = outer * opacity;
                DrawTree(child, scale);
                _opacity = outer;
            }
        }
    }

    private Color Faded(Color colour) => _opacity >= 1 ? colour : colour with { A = (byte)MathF.Round(colour.A * _opacity) };

    /// <summary>How a button on this object is shown: lighter under a hovering pointer, darker while held.</summary>
    private static float ButtonLook(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ButtonElement button)
            {
                return button.Look switch
                {
                    ButtonState.Pressed => -0.18f,
                    ButtonState.Hovered => 0.08f,
                    _ => 0,
                };
            }
        }
        return 0;
    }

    private static Color Tinted(Rgba colour, float look) => look switch
    {
        < 0 => colour.Scaled(1 + look),
        > 0 => colour.Lightened(look),
        _ => colour.ToColor(),
    };

    private void DrawPanel(PanelElement panel, Rectangle pixels, float scale, float look)
    {
        var radius = panel.CornerRadius * scale;
        var border = panel.BorderWidth * scale;
        if (border > 0 && panel.BorderColor.A > 0)
        {
            Rounded(pixels, radius, panel.BorderColor.ToColor());
            var inner = new Rectangle(pixels.X + border, pixels.Y + border, pixels.Width - 2 * border, pixels.Height - 2 * border);
            Rounded(inner, MathF.Max(0, radius - border), Tinted(panel.Color, look));
            return;
        }
        Rounded(pixels, radius, Tinted(panel.Color, look));
    }

    private void Rounded(Rectangle rect, float radius, Color colour)
    {
        colour = Faded(colour);
        if (rect.Width <= 0 || rect.Height <= 0 || colour.A == 0)
        {
            return;
        }
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (radius < 0.5f)
        {
            _painter.Add(new DrawItem { Kind = DrawKind.Fill, Rect = rect, Bounds = Outside(rect), Colour = colour });
            return;
        }
        _painter.Add(new DrawItem { Kind = DrawKind.RoundedFill, Rect = rect, Bounds = Outside(rect), Colour = colour, Value = MathF.Min(1, 2 * radius / shorter) });
    }

    /// <summary>A rectangle grown to the whole pixels that drawing <paramref name="rect"/> may touch.</summary>
    private static Rectangle Outside(Rectangle rect)
    {
        var left = MathF.Floor(rect.X) - 1;
        var top = MathF.Floor(rect.Y) - 1;
        return new Rectangle(left, top, MathF.Ceiling(rect.X + rect.Width) + 1 - left, MathF.Ceiling(rect.Y + rect.Height) + 1 - top);
    }

    private void AddText(TextElement text, Rectangle pixels, float scale)
    {
        var size = text.FontSize * scale;
        var colour = Faded(text.Color.ToColor());
        var bounds = _text.Bounds(text.Text, pixels, size, text.Align, text.VerticalAlign, text.Wrap, colour, text.Shadow);
        if (bounds.Width <= 0)
        {
            return;
        }
        _painter.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            Rect = pixels,
            Bounds = bounds,
            Colour = colour,
            Value = size,
            Label = text,
            Text = text.Text,
            Align = text.Align,
            VerticalAlign = text.VerticalAlign,
            WrapText = text.Wrap,
            Shadow = text.Shadow,
        });
    }

    private void AddViewport(Viewport3D viewport, Rectangle pixels) =>
        _painter.Add(new DrawItem { Kind = DrawKind.Viewport, Rect = pixels, Bounds = Outside(pixels), Viewport = viewport });

    private void DrawImage(ImageElement element, Rectangle pixels, float look)
    {
        if (element.Image is not { } image || pixels.Width <= 0 || pixels.Height <= 0)
        {
            return;
        }
        var dest = pixels;
        if (element.PreserveAspect)
        {
            var fit = MathF.Min(pixels.Width / image.Width, pixels.Height / image.Height);
            var w = image.Width * fit;
            var h = image.Height * fit;
            dest = new Rectangle(pixels.X + (pixels.Width - w) / 2, pixels.Y + (pixels.Height - h) / 2, w, h);
        }
        var tint = Faded(Tinted(element.Color, look));
        if (tint.A == 0)
        {
            return;
        }
        _painter.Add(new DrawItem
        {
            Kind = DrawKind.Texture,
            Rect = dest,
            Bounds = Outside(dest),
            Colour = tint,
            Image = image,
            ImageVersion = image.Version,
            Filter = image.Filter,
            Wrap = image.Wrap,
        });
    }

    private void DrawProgress(ProgressFill progress, Rectangle pixels, float scale)
    {
        var radius = progress.CornerRadius * scale;
        Rounded(pixels, radius, progress.BackColor.ToColor());
        if (progress.Fill > 0)
        {
            var filled = pixels with { Width = pixels.Width * progress.Fill };
            Rounded(filled, MathF.Min(radius, filled.Width / 2), progress.Color.ToColor());
        }
    }

    private void DrawCaret(TextInputElement field, float scale)
    {
        // Half a second on, half a second off, counted in drawn frames so that scripted screenshots repeat.
        if (!field.IsFocused || field.Display is not { IsDestroyed: false } display || _drawnFrames / 30 % 2 == 1)
        {
            return;
        }
        var r = display.Owner.LayoutRect;
        var rect = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        var size = display.FontSize * scale;
        var at = _text.CaretPosition(field.Text, rect, size, display.Align, display.VerticalAlign, display.Wrap);
        var width = MathF.Max(1, MathF.Round(2 * scale));
        var caret = new Rectangle(MathF.Round(at.X + width / 2), at.Y, width, size);
        _painter.Add(new DrawItem { Kind = DrawKind.Fill, Rect = caret, Bounds = Outside(caret), Colour = field.TextColor.ToColor() });
    }
}
