using System.Diagnostics;
using System.Numerics;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>What draws the scene and reads the user: a window, or nothing in headless runs.</summary>
public interface IBackend : IDisposable
{
    bool HasWindow { get; }

    /// <summary>True once the user has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Live GPU textures (0 without a window).</summary>
    int LiveTextures { get; }

    /// <summary>Reads the window's size and the user's input for this frame into <paramref name="services"/>.</summary>
    void PollInput(EngineServices services, float canvasScale);

    void Draw(Scene scene);

    /// <summary>What the window shows, read back from the screen; none without a window.</summary>
    PixelImage? CaptureScreen();
}

/// <summary>
/// Runs frames of the one scene. The frame order is: input (with changes of the app's focus) → clock → starts → per-frame steps → timers →
/// tasks → delayed destructions → drawing → end-of-frame tasks; a requested reload happens after that.
/// </summary>
public sealed class Engine
{
    private readonly IBackend _backend;
    private readonly List<UiElement> _hits = [];
    private readonly List<double> _frameMs = [];
    private readonly Stopwatch _frameWatch = new();

    public Engine(EngineServices services, IBackend backend, Action<Scene> builder)
    {
        Services = services;
        _backend = backend;
        Scene = new Scene(services, builder);
    }

    public EngineServices Services { get; }

    public Scene Scene { get; }

    public IBackend Backend => _backend;

    /// <summary>Durations of the frames run since the last <see cref="TakeFrameTimes"/>, in milliseconds.</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;

    public void Start() => Scene.Load();

    /// <summary>Ends the run: the scene is destroyed, so nothing of it outlives its host.</summary>
    public void Stop() => Scene.Unload();

    public void Frame()
    {
        _frameWatch.Restart();
        var input = Services.Input;
        var canvas = MainCanvas();
        _backend.PollInput(Services, canvas?.Scale ?? 1f);
        Services.Focus.Dispatch(Scene);
        Layout();
        DispatchInput(input);
        Services.Clock.Advance();
        Scene.RunStarts();
        Scene.RunFrames();
        Scene.Timers.Run();
        Scene.Tasks.Run(endOfFrame: false);
        Scene.RunDelayedDestructions();
        Layout();
        _backend.Draw(Scene);
        Scene.Tasks.Run(endOfFrame: true);
        input.EndFrame();
        if (Scene.TakeReloadRequest())
        {
            Scene.Reload();
        }
        _frameMs.Add(_frameWatch.Elapsed.TotalMilliseconds);
    }

    public void ResetFrameTimes() => _frameMs.Clear();

    public double[] TakeFrameTimes()
    {
        var times = _frameMs.ToArray();
        _frameMs.Clear();
        return times;
    }

    public Canvas? MainCanvas()
    {
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }

    /// <summary>Resolves every UI rectangle for this frame.</summary>
    public void Layout()
    {
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null || canvas.IsDestroyed)
            {
                continue;
            }
            var size = canvas.Size;
            var rect = new RectF(0, 0, size.X, size.Y);
            root.LayoutRect = rect;
            LayoutChildren(root, rect);
        }
    }

    private static void LayoutChildren(SceneObject parent, RectF parentRect)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Rect is null)
            {
                continue;
            }
            var r = child.Rect.Resolve(parentRect);
            child.LayoutRect = r;
            if (child.Children.Count > 0)
            {
                LayoutChildren(child, r);
            }
        }
    }

    private void DispatchInput(InputState input)
    {
        foreach (var name in input.PendingClicks)
        {
            var button = FindActiveButton(name);
            if (button is null)
            {
                Services.Log.Error($"No active button named '{name}' to click.");
                continue;
            }
            button.Press();
        }
        if (input.TapBegan)
        {
            Scene.RaycastUi(input.TapPosition, _hits);
            var top = _hits.Count > 0 ? _hits[0] : null;
            if (top is TextInputElement field)
            {
                field.Focus();
            }
            else
            {
                input.FocusedInput = null;
                if (top is ButtonElement button)
                {
                    button.Press();
                }
            }
            // A tap that landed on the UI stops there, even when its handler hid the UI it landed on.
            if (top is null)
            {
                PressThroughViewports(input.TapPosition);
            }
        }
        var focused = input.FocusedInput;
        if (focused is not null && focused.IsActive && (input.TypedText.Length > 0 || input.KeysPressed.Count > 0))
        {
            focused.TakeTyping(input);
        }
    }

    public ButtonElement? FindActiveButton(string name)
    {
        foreach (var c in Scene.Components)
        {
            if (c is ButtonElement b && b.IsActive && b.Owner.Name == name)
            {
                return b;
            }
        }
        return null;
    }

    private void PressThroughViewports(Vector2 point)
    {
        var viewports = new List<Viewport3D>();
        foreach (var root in Scene.Roots)
        {
            root.GetComponentsInChildren(viewports);
        }
        // Later in drawing order is on top.
        for (var i = viewports.Count - 1; i >= 0; i--)
        {
            var viewport = viewports[i];
            if (!viewport.IsActive || !viewport.TryGetRay(point, out var origin, out var direction))
            {
                continue;
            }
            var colliders = new List<BoxCollider>();
            viewport.Owner.GetComponentsInChildren(colliders);
            BoxCollider? nearest = null;
            var best = float.MaxValue;
            foreach (var collider in colliders)
            {
                if (collider.IsActive && collider.Raycast(origin, direction, out var distance) && distance < best)
                {
                    best = distance;
                    nearest = collider;
                }
            }
            if (nearest is null)
            {
                continue;
            }
            foreach (var c in nearest.Owner.Components.ToArray())
            {
                if (c.IsActive)
                {
                    Scene.Guard(c, "press", c.OnPress);
                }
            }
            return;
        }
    }
}
