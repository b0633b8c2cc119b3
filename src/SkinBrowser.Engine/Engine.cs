using System.Diagnostics;
using SkinBrowser.Platform.UI;

#pragma warning disable RS0030 // The frame times that `stats` reports are real time: they measure the machine, not the game.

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
    /// <summary>An hour of frames at 60 a second.</summary>
    public const int MaxFrameTimes = 60 * 60 * 60;

    private readonly List<double> _frameMs = [];

    // Made once: a method group passed each frame would be a new delegate each frame.
    private readonly Action<Delegate, Exception> _reportHandlerFailure;
    private readonly Stopwatch _frameWatch = new();
    private readonly PointerRouter _pointer;

    public Engine(EngineServices services, IBackend backend, Action<Scene> builder)
    {
        Services = services;
        _backend = backend;
        services.Pictures = backend;
        Scene = new Scene(services, builder);
        _reportHandlerFailure = Scene.ReportHandlerFailure;
        _pointer = new PointerRouter(Scene, services.Log, Layout);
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
        // What the app kept is on disk before it ends: the preferences are written in the background.
        Services.FlushPreferences();
    }

    private IEnumerable<ISceneService> SceneServices()
    {
        if (Services.AdsIfGiven is ISceneService ads)
        {
            yield return ads;
        }
        if (Services.ShareSheetIfGiven is ISceneService share)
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
        _pointer.Dispatch(input);
        Services.Clock.Advance();
        Scene.RunStarts();
        Scene.RunFrames();
        Scene.Timers.Run();
        Services.PushIfGiven?.Pump(_reportHandlerFailure);
        Scene.Tasks.Run(endOfFrame: false);
        Scene.RunDelayedDestructions();
        Layout();
        _pointer.ShowButtonStates(input);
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
            var rect = canvas.ContentRect;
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
}
