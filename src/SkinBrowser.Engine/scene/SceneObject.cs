namespace SkinBrowser.Platform;

/// <summary>
/// A node of the scene tree. It is shown, and its components run, only while it and all its ancestors are
/// active. UI objects carry a <see cref="RectNode"/>; 3D objects are laid out by their <see cref="Transform"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, RectNode? rect)
    {
        Scene = scene;
        Name = name;
        Rect = rect;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Transform Transform { get; }

    /// <summary>Layout in the canvas; none for 3D objects.</summary>
    public RectNode? Rect { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Set on the root of a 3D viewport's content: world coordinates are measured from here.</summary>
    internal bool IsWorldRoot { get; set; }

    internal bool KeptAcrossReloads { get; set; }

    /// <summary>
    /// A root that stays above every other root (an overlay such as an ad or a system dialog): drawn after them
    /// and hit before them, also after a reload.
    /// </summary>
    public bool StaysOnTop
    {
        get => _staysOnTop;
        set
        {
            if (Parent is not null)
            {
                throw new InvalidOperationException("Only a root object can stay on top.");
            }
            _staysOnTop = value;
            Scene.MoveRootLast(this);
        }
    }

    private bool _staysOnTop;

    /// <summary>
    /// Moves this root after every other root of its kind (an overlay after the other overlays), so that it is
    /// drawn above and hit before those that came up earlier: a system question over an ad that was there first.
    /// </summary>
    public void BringToFront()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("Only a root object can be brought to the front.");
        }
        if (!IsDestroyed)
        {
            Scene.MoveRootLast(this);
        }
    }

    /// <summary>Where the canvas laid the object out this frame, in canvas units.</summary>
    internal RectF LayoutRect { get; set; }

    public SceneObject? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(into);
        }
    }

    /// <summary>True when <paramref name="other"/> is this object or lies below it.</summary>
    public bool IsAncestorOf(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var o = other; o is not null; o = o.Parent)
        {
            if (o == this)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first descendant (depth first) with the given name, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
            var deeper = child.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        Scene.RefreshActivity(this);
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && (parent.Scene != Scene || parent.IsDestroyed))
        {
            throw new InvalidOperationException("A parent must be a live object of the same scene.");
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }
        DetachFromParent();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }
        Parent = parent;
        Scene.RefreshActivity(this);
    }

    /// <summary>Moves the object to the end of its siblings, where it is drawn last (on top).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            Scene.MoveRootLast(this);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public override string ToString() => Name;

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }
        _components.Add(component);
        component.Attach(this);
        Scene.OnComponentAdded(component);
    }

    internal void SetParentRaw(SceneObject parent)
    {
        parent._children.Add(this);
        Parent = parent;
    }

    internal void SetActiveRaw(bool active)
    {
        _activeSelf = active;
        UpdateActiveInHierarchy(Parent is null || Parent.ActiveInHierarchy);
    }

    internal void UpdateActiveInHierarchy(bool parentActive) => ActiveInHierarchy = parentActive && _activeSelf && !IsDestroyed;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
        Parent = null;
    }
}
