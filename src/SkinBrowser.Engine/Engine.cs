using System.Diagnostics;
using System.Numerics;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>
/// Runs frames of the one scene. The frame order, the one place it is written: input (changes of the app's
/// focus, then UI taps, then presses on colliders) → clock → starts → per-frame steps → timers → platform
/// events (the push SDK's handlers and callbacks) → tasks waiting for a frame, seconds, a request or a
/// condition → delayed destructions → drawing → tasks waiting for the end of the frame; a requested reload
/// happens after that.
/// </summary>
public sealed class Engine
{
    private readonly IBackend _backend;
    private readonly List<UiElement> _hits = [];
    private readonly List<ModalLayer> _modalLayers = [];
    /// <summary>An hour of frames at 60 a second.</summary>
    public const int MaxFrameTimes = 60 * 60 * 60;

    private readonly List<double> _frameMs = [];

    // Made once: a method group passed each frame would be a new delegate each frame.
    private readonly Action<Delegate, Exception> _reportHandlerFailure;
    private readonly Stopwatch _frameWatch = new();

    public Engine(EngineServices services, IBackend backend, Action<Scene> builder)
    {
        Services = services;
        _backend = backend;
        Scene = new Scene(services, builder);
        _reportHandlerFailure = Scene.ReportHandlerFailure;
        foreach (var service in SceneServices())
        {
            service.Attach(Scene);
        }
    }

    public EngineServices Services { get; }

    public Scene Scene { get; }

    public IBackend Backend => _backend;

    /// <summary>Durations of the frames run since the last <see cref="TakeFrameTimes"/>, in milliseconds; at most the
    /// latest <see cref="MaxFrameTimes"/>, less half of them once that many have gathered.</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;

    public void Start() => Scene.Load();

    /// <summary>
    /// Ends the run: what the platform shows in the window (an ad, the share sheet) ends first and reports how,
    /// while the components that asked for it still live; then the scene is destroyed, so nothing of it outlives
    /// its host.
    /// </summary>
    public void Stop()
    {
        foreach (var service in SceneServices())
        {
            service.Shutdown();
        }
        Scene.Unload();
    }

    private IEnumerable<ISceneService> SceneServices()
    {
        if (Services.Ads is ISceneService ads)
        {
            yield return ads;
        }
        if (Services.ShareSheet is ISceneService share)
        {
            yield return share;
        }
    }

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
        Services.Push.Pump(_reportHandlerFailure);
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
        if (_frameMs.Count >= MaxFrameTimes)
        {
            // Nobody may ever take the times (a plain windowed run): keep the latest hour, not every frame since start.
            _frameMs.RemoveRange(0, MaxFrameTimes / 2);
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
        var modal = TopModalLayer();
        foreach (var name in input.PendingClicks)
        {
            var button = FindActiveButton(name);
            if (button is null)
            {
                Services.Log.Error($"No active button named '{name}' to click.");
                continue;
            }
            if (modal is not null && !modal.Owner.IsAncestorOf(button.Owner))
            {
                Services.Log.Error($"The button '{name}' lies under '{modal.Owner.Name}', which takes every press while it is up.");
                continue;
            }
            button.Press();
        }
        if (input.AnyTapBegan)
        {
            Scene.RaycastUi(input.TapPosition, _hits);
            var top = _hits.Count > 0 ? _hits[0] : null;
            if (modal is not null && (top is null || !modal.Owner.IsAncestorOf(top.Owner)))
            {
                // Whatever lies beneath a modal layer never sees the tap.
                top = null;
                input.TapTaken = true;
                input.FocusedInput = null;
            }
            else if (top is TextInputElement field)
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
            // A button or a field takes its tap from the components reading the frame's tap; a plain backdrop
            // only stops it from reaching the figures beneath. Either way the tap stops at the UI, even when its
            // handler hid the UI it landed on.
            // Under a modal layer nothing reads the frame's tap, even one on the layer's own card.
            if (top is ButtonElement or TextInputElement || modal is not null)
            {
                input.TapTaken = true;
            }
            if (top is null && !input.TapTaken)
            {
                PressThroughViewports(input.TapPosition);
            }
        }
        var focused = input.FocusedInput;
        if (focused is not null && focused.IsActive && (modal is null || modal.Owner.IsAncestorOf(focused.Owner))
            && (input.TypedText.Length > 0 || input.KeysPressed.Count > 0))
        {
            focused.TakeTyping(input);
        }
        if (modal is not null)
        {
            modal.TakeKeys(input.KeysPressed);
            input.WithholdKeys();
        }
        foreach (var layer in _modalLayers)
        {
            if (layer != modal)
            {
                layer.ClearKeys();
            }
        }
    }

    /// <summary>The active modal layer drawn last, or none.</summary>
    private ModalLayer? TopModalLayer()
    {
        _modalLayers.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_modalLayers);
        }
        for (var i = _modalLayers.Count - 1; i >= 0; i--)
        {
            if (_modalLayers[i].IsActive)
            {
                return _modalLayers[i];
            }
        }
        return null;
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
                    Scene.Guard(c, ComponentPhase.Press, c.OnPress);
                }
            }
            return;
        }
    }
}
