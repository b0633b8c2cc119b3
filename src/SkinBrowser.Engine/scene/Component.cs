using System.Collections;

namespace SkinBrowser.Platform;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when it is added (or, for a scene being built, when the build is complete
/// and the settings are applied; every creation of a scene load comes before any start);</item>
/// <item><see cref="OnActivate"/> each time its object becomes active in the hierarchy, the first time right after creation;</item>
/// <item><see cref="OnStart"/> once, in the first frame in which it is active, before any per-frame step of that frame;</item>
/// <item><see cref="OnFrame"/> every frame while active;</item>
/// <item><see cref="OnDeactivate"/> when its object is hidden (its tasks end then);</item>
/// <item><see cref="OnDestroyed"/> once, when its object is destroyed.</item>
/// </list>
/// The order of one frame is written once, on <see cref="Engine"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    internal ComponentState State { get; set; }

    internal bool ActivationNotified { get; set; }

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("The component is not attached.");

    public Scene Scene => Owner.Scene;

    /// <summary>True once the component's object is destroyed; such a reference counts as none.</summary>
    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>True while the object is active in the hierarchy and the component alive.</summary>
    public bool IsActive => !IsDestroyed && _owner is not null && _owner.ActiveInHierarchy;

    protected EngineServices Services => Scene.Services;

    protected IClock Clock => Scene.Services.Clock;

    protected InputState Input => Scene.Services.Input;

    protected DebugLog Log => Scene.Services.Log;

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnActivate()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnDeactivate()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>The app gained (true) or lost (false) focus: the window's, or to a platform dialog over it.</summary>
    protected internal virtual void OnFocus(bool hasFocus)
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    /// <summary>The user pressed on this object's collider through a 3D viewport.</summary>
    protected internal virtual void OnPress()
    {
    }

    /// <summary>
    /// Starts a task. Its first step runs at once, up to its first wait, before this call returns.
    /// The task belongs to this component and ends when the component's object is hidden or destroyed.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => Scene.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    /// <summary>Calls <paramref name="operation"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public TimerHandle Invoke(Action operation, float delay) => Scene.Timers.Add(this, operation, delay, -1);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public TimerHandle InvokeRepeating(Action operation, float delay, float interval) => Scene.Timers.Add(this, operation, delay, interval);

    /// <summary>Cancels this component's timers that call <paramref name="operation"/>: the same method on the same target.</summary>
    public void CancelInvoke(Action operation) => Scene.Timers.Cancel(this, operation);

    public void CancelInvoke(TimerHandle? timer) => timer?.Cancel();

    public void CancelInvoke() => Scene.Timers.Cancel(this, null);

    public bool IsInvoking(Action operation) => Scene.Timers.IsPending(this, operation);

    /// <summary>Destroys an object with its subtree, at once or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0) => Scene.Destroy(target, delay);

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void RunCreate() => OnCreate();

    internal void RunActivate() => OnActivate();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunDeactivate() => OnDeactivate();

    internal void RunDestroyed() => OnDestroyed();

    /// <summary>Called on the copy after <see cref="Scene.Instantiate"/> cloned this component's fields.</summary>
    protected internal virtual void OnCloned(Component original, IReadOnlyDictionary<object, object> map)
    {
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
