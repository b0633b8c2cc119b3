using System.Numerics;
using System.Reflection;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform;

/// <summary>
/// The one scene: its object tree, its components in creation order, and their timers, tasks and delayed
/// destructions. The scene is built by a builder function; a reload destroys everything not kept across
/// reloads and runs the builder again.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<Component> _snapshot = [];
    private readonly List<(SceneObject Target, float DueAt)> _delayed = [];
    private readonly Action<Scene> _builder;
    private int _deferCreate;
    private bool _reloadRequested;

    public Scene(EngineServices services, Action<Scene> builder)
    {
        Services = services;
        _builder = builder;
        Tasks = new TaskRunner(this);
        Timers = new TimerQueue(this);
    }

    public EngineServices Services { get; }

    public TaskRunner Tasks { get; }

    public TimerQueue Timers { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Live components, in creation order.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>How many times the scene has been (re)loaded.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised whenever a button is pressed, before its handlers run.</summary>
    public event Action<ButtonElement>? ButtonPressed;

    /// <summary>Builds the scene. Components added while building are created together once the build is complete.</summary>
    public void Load()
    {
        LoadCount++;
        _deferCreate++;
        try
        {
            _builder(this);
        }
        finally
        {
            _deferCreate--;
        }
        FlushCreates();
    }

    /// <summary>Asks for a reload at the end of the current frame.</summary>
    public void RequestReload() => _reloadRequested = true;

    internal bool TakeReloadRequest()
    {
        var r = _reloadRequested;
        _reloadRequested = false;
        return r;
    }

    /// <summary>Destroys every object not kept across reloads, ends all timers and tasks, and builds the scene anew.</summary>
    public void Reload()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.KeptAcrossReloads)
            {
                DestroyNow(root);
            }
        }
        _delayed.RemoveAll(d => d.Target.IsDestroyed);
        Load();
    }

    /// <summary>
    /// Destroys every object, the kept ones too, as a host does when it ends: the components' destruction
    /// notices run and their static instances count as none afterwards.
    /// </summary>
    public void Unload()
    {
        foreach (var root in _roots.ToArray())
        {
            DestroyNow(root);
        }
        _delayed.Clear();
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null, RectNode? rect = null)
    {
        var obj = new SceneObject(this, name, rect);
        if (parent is null)
        {
            AddRoot(obj);
        }
        else
        {
            if (parent.Scene != this || parent.IsDestroyed)
            {
                throw new InvalidOperationException("A parent must be a live object of this scene.");
            }
            obj.SetParentRaw(parent);
        }
        obj.UpdateActiveInHierarchy(parent is null || parent.ActiveInHierarchy);
        return obj;
    }

    /// <summary>Keeps a root object and its subtree alive across reloads.</summary>
    public void KeepAcrossReloads(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            throw new InvalidOperationException("Only a root object can be kept across reloads.");
        }
        obj.KeptAcrossReloads = true;
    }

    /// <summary>The first object with this name, searching every root depth first, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name)
            {
                return root;
            }
            var found = root.Find(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? FindComponent<T>() where T : Component
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Copies a template object, with its subtree and all components, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, parent ?? template.Parent, map);
        _deferCreate++;
        try
        {
            AttachCopies(template, map);
        }
        finally
        {
            _deferCreate--;
        }
        FlushCreates();
        return copy;
    }

    public void Destroy(SceneObject target, float delay = 0)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        if (delay > 0)
        {
            _delayed.Add((target, Services.Clock.Time + delay));
            return;
        }
        DestroyNow(target);
    }

    /// <summary>Every active UI element under <paramref name="point"/> that stops a pointer, topmost first.</summary>
    public void RaycastUi(Vector2 point, List<UiElement> hits)
    {
        hits.Clear();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            CollectHits(_roots[i], point, hits);
        }
    }

    internal void RaiseButtonPressed(ButtonElement button)
    {
        if (ButtonPressed is { } pressed)
        {
            Guard(button, ComponentPhase.ButtonHandler, () => pressed(button));
        }
    }

    /// <summary>
    /// Roots that stay on top (overlays) are kept after every other root, so they are drawn above and hit
    /// first, also when a reload builds the rest of the scene anew beneath them.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        if (obj.StaysOnTop)
        {
            _roots.Add(obj);
            return;
        }
        var firstOverlay = _roots.FindIndex(r => r.StaysOnTop);
        _roots.Insert(firstOverlay < 0 ? _roots.Count : firstOverlay, obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRootLast(SceneObject obj)
    {
        _roots.Remove(obj);
        AddRoot(obj);
    }


    internal void OnComponentAdded(Component component)
    {
        _pendingCreate.Add(component);
        if (_deferCreate == 0)
        {
            FlushCreates();
        }
    }

    /// <summary>Recomputes activity below <paramref name="obj"/> and tells components that became active or inactive.</summary>
    internal void RefreshActivity(SceneObject obj)
    {
        var parentActive = obj.Parent is null || obj.Parent.ActiveInHierarchy;
        Propagate(obj, parentActive);
    }

    internal void RunStarts()
    {
        // Components created by a start are started in the same pass, after those already waiting.
        for (var pass = 0; pass < 8; pass++)
        {
            _snapshot.Clear();
            foreach (var c in _components)
            {
                if (c.State == ComponentState.Created && c.IsActive)
                {
                    _snapshot.Add(c);
                }
            }
            if (_snapshot.Count == 0)
            {
                return;
            }
            foreach (var c in _snapshot)
            {
                if (c.State == ComponentState.Created && c.IsActive)
                {
                    c.State = ComponentState.Started;
                    Guard(c, ComponentPhase.Start, c.RunStart);
                }
            }
        }
    }

    internal void RunFrames()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_components);
        foreach (var c in _snapshot)
        {
            if (c.State != ComponentState.Started || !c.IsActive)
            {
                continue;
            }
            try
            {
                c.RunFrame();
            }
            catch (Exception e)
            {
                ReportFailure(c, ComponentPhase.Frame, e);
            }
        }
    }

    internal void RunDelayedDestructions()
    {
        if (_delayed.Count == 0)
        {
            return;
        }
        var now = Services.Clock.Time;
        for (var i = 0; i < _delayed.Count; i++)
        {
            var (target, due) = _delayed[i];
            if (due <= now)
            {
                _delayed.RemoveAt(i--);
                DestroyNow(target);
            }
        }
    }

    internal void NotifyFocus(bool focus)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsActive)
            {
                Guard(c, ComponentPhase.Focus, () => c.OnFocus(focus));
            }
        }
    }

    internal void NotifyPause(bool paused)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.IsActive)
            {
                Guard(c, ComponentPhase.Pause, () => c.OnPause(paused));
            }
        }
    }

    private void FlushCreates()
    {
        while (_pendingCreate.Count > 0)
        {
            var batch = _pendingCreate.ToArray();
            _pendingCreate.Clear();
            foreach (var c in batch)
            {
                if (c.Owner.IsDestroyed || c.State != ComponentState.New)
                {
                    continue;
                }
                Services.Settings?.Apply(c);
                c.State = ComponentState.Created;
                _components.Add(c);
                Guard(c, ComponentPhase.Creation, c.RunCreate);
            }
            foreach (var c in batch)
            {
                if (c.State is ComponentState.Created && c.IsActive && !c.ActivationNotified)
                {
                    c.ActivationNotified = true;
                    Guard(c, ComponentPhase.Activation, c.RunActivate);
                }
            }
        }
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        var was = obj.ActiveInHierarchy;
        obj.UpdateActiveInHierarchy(parentActive);
        var now = obj.ActiveInHierarchy;
        if (was != now)
        {
            if (!now)
            {
                Tasks.StopOwnedBy(obj);
            }
            foreach (var c in obj.Components.ToArray())
            {
                if (c.State is ComponentState.New or ComponentState.Destroyed)
                {
                    continue;
                }
                if (now && !c.ActivationNotified)
                {
                    c.ActivationNotified = true;
                    Guard(c, ComponentPhase.Activation, c.RunActivate);
                }
                else if (!now && c.ActivationNotified)
                {
                    c.ActivationNotified = false;
                    Guard(c, ComponentPhase.Deactivation, c.RunDeactivate);
                }
            }
        }
        foreach (var child in obj.Children.ToArray())
        {
            Propagate(child, now);
        }
    }

    private void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        foreach (var child in target.Children.ToArray())
        {
            DestroyNow(child);
        }
        var wasActive = target.ActiveInHierarchy;
        Tasks.StopOwnedBy(target);
        target.MarkDestroyed();
        foreach (var c in target.Components.ToArray())
        {
            if (c.State == ComponentState.Destroyed)
            {
                continue;
            }
            var created = c.State != ComponentState.New;
            if (created && wasActive && c.ActivationNotified)
            {
                c.ActivationNotified = false;
                Guard(c, ComponentPhase.Deactivation, c.RunDeactivate);
            }
            c.State = ComponentState.Destroyed;
            Timers.Cancel(c, null);
            if (created)
            {
                Guard(c, ComponentPhase.Destruction, c.RunDestroyed);
            }
            _components.Remove(c);
        }
        target.DetachFromParent();
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = CreateObject(source.Name, parent, source.Rect?.Clone());
        map[source] = copy;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.IsWorldRoot = source.IsWorldRoot;
        if (!source.ActiveSelf)
        {
            copy.SetActiveRaw(false);
        }
        foreach (var child in source.Children)
        {
            CopyTree(child, copy, map);
        }
        foreach (var c in source.Components)
        {
            var clone = c.CloneShallow();
            clone.State = ComponentState.New;
            clone.ActivationNotified = false;
            map[c] = clone;
        }
        return copy;
    }

    private void AttachCopies(SceneObject source, Dictionary<object, object> map)
    {
        var copy = (SceneObject)map[source];
        foreach (var c in source.Components)
        {
            var clone = (Component)map[c];
            RemapReferences(clone, map);
            copy.AttachComponent(clone);
            clone.OnCloned(c, map);
        }
        foreach (var child in source.Children)
        {
            AttachCopies(child, map);
        }
    }

    /// <summary>Points fields that referred into the template's subtree at the matching parts of the copy.</summary>
    private static void RemapReferences(Component clone, Dictionary<object, object> map)
    {
        for (var type = clone.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(clone);
                switch (value)
                {
                    case SceneObject or Component when map.TryGetValue(value, out var mapped):
                        f.SetValue(clone, mapped);
                        break;
                    case Array array when IsSceneReference(f.FieldType.GetElementType()):
                        var copy = (Array)array.Clone();
                        for (var i = 0; i < copy.Length; i++)
                        {
                            var item = copy.GetValue(i);
                            if (item is not null && map.TryGetValue(item, out var m))
                            {
                                copy.SetValue(m, i);
                            }
                        }
                        f.SetValue(clone, copy);
                        break;
                    default:
                        break;
                }
            }
        }
    }

    private static bool IsSceneReference(Type? t) => t is not null && (t == typeof(SceneObject) || t.IsSubclassOf(typeof(Component)));

    private void CollectHits(SceneObject obj, Vector2 point, List<UiElement> hits)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        for (var i = obj.Children.Count - 1; i >= 0; i--)
        {
            CollectHits(obj.Children[i], point, hits);
        }
        if (obj.Rect is null || !obj.LayoutRect.Contains(point))
        {
            return;
        }
        // By index: the pointer is cast every frame, and a foreach over the read-only list boxes its enumerator.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement e && e.RaycastTarget && !e.IsDestroyed)
            {
                hits.Add(e);
                return;
            }
        }
    }

    /// <summary>
    /// Calls each handler of an event on its own, in the order they were added: one that throws is reported as
    /// the failure of its component (or of <paramref name="raiser"/> when it belongs to none), and the rest
    /// still hear the event.
    /// </summary>
    public void RaiseEach<T>(T? handlers, Component raiser, Action<T> call) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(raiser);
        ArgumentNullException.ThrowIfNull(call);
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            Guard(handler.Target as Component ?? raiser, ComponentPhase.EventHandler, () => call((T)handler));
        }
    }

    /// <summary>Runs one call into <paramref name="c"/>; what it throws is reported, not passed on.</summary>
    internal void Guard(Component c, ComponentPhase phase, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportFailure(c, phase, e);
        }
    }

    /// <summary>
    /// The one way a component's failure is told, whatever the engine was calling: an error line naming the
    /// component's type, its object and the phase, then the exception with its stack. The caller goes on with
    /// the frame, since one failing component must not take the frame loop down with it.
    /// </summary>
    internal void ReportFailure(Component c, ComponentPhase phase, Exception e) =>
        Services.Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' failed in {PhaseName(phase)}: {e}");

    /// <summary>
    /// A handler that a platform service raised threw: reported as its component's failure when it is a
    /// component's method, and by the handler's own name when it is a plain function.
    /// </summary>
    internal void ReportHandlerFailure(Delegate handler, Exception e)
    {
        if (handler.Target is Component c)
        {
            ReportFailure(c, ComponentPhase.EventHandler, e);
            return;
        }
        Services.Log.Error($"{handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed in event handler: {e}");
    }

    private static string PhaseName(ComponentPhase phase) => phase switch
    {
        ComponentPhase.ButtonHandler => "button handler",
        ComponentPhase.EventHandler => "event handler",
        _ => phase.ToString().ToLowerInvariant(),
    };
}
