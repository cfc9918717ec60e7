namespace Mendland.Engine;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform with children, and
/// components. A destroyed object is never null: <see cref="IsDestroyed"/> tells, and any access to
/// its transform or components throws a <see cref="MissingObjectException"/>.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private bool _destroyPending;

    internal SceneObject(Host host, string name)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The host that runs this object's scene.</summary>
    public Host Host { get; }

    /// <summary>The object's name: what lookups by name match and what messages about the object show; not unique.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag
    {
        get;
        set
        {
            if (!string.Equals(field, value, StringComparison.Ordinal))
            {
                ArgumentNullException.ThrowIfNull(value);
                Host.TagSetChanged(field);
                field = value;
                Host.TagSetChanged(value);
                Host.ObjectSetChanged();
            }
        }
    } = Untagged;

    /// <summary>True once the object has been destroyed (at the end of the frame of its destroy).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the object survives scene loads (set on it or on one of its parents).</summary>
    public bool KeptAcrossLoads { get; private set; }

    /// <summary>Serial number in creation order, unique within the host.</summary>
    internal long Serial { get; init; }

    /// <summary>The object's transform.</summary>
    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            return field;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy => !IsDestroyed && _activeInHierarchy;

    internal List<Component> ComponentList => _components;

    /// <summary>Activates or deactivates the object; its children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/> (see <see cref="Host"/> for when its creation call runs).</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Host.Register(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object, in the order they were added.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on this object or its descendants,
    /// depth first in child order. Inactive descendants are skipped unless asked for.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        ThrowIfDestroyed();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroyPending)
        {
            return;
        }

        _destroyPending = true;
        Host.QueueDestroy(this);
    }

    /// <summary>Destroys the object at the end of the frame in which <paramref name="seconds"/> of game time have passed.</summary>
    public void Destroy(float seconds)
    {
        if (IsDestroyed)
        {
            return;
        }

        Host.QueueTimedDestroy(this, seconds);
    }

    /// <summary>Keeps the object (and its children) when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        ThrowIfDestroyed();
        KeptAcrossLoads = true;
    }

    internal bool IsKeptThroughParents()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.KeptAcrossLoads)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks this object and its children destroyed; the host has already removed their work.</summary>
    internal void MarkDestroyed(List<Component> removed)
    {
        if (IsDestroyed)
        {
            return;
        }

        var transform = Transform;
        foreach (var child in transform.ChildList.ToArray())
        {
            child.SceneObject.MarkDestroyed(removed);
        }

        var wasActive = _activeInHierarchy;
        foreach (var c in _components)
        {
            if (wasActive)
            {
                c.ActiveStateChanged(false);
            }

            removed.Add(c);
        }

        transform.Parent?.ChildList.Remove(transform);
        IsDestroyed = true;
        Host.TagSetChanged(Tag);
    }

    internal void ParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        foreach (var c in _components)
        {
            c.ActiveStateChanged(now);
        }

        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }

        if (now)
        {
            Host.ObjectActivated(this);
        }
    }

    private static T? FindInChildren<T>(SceneObject o, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !o._activeInHierarchy)
        {
            return null;
        }

        var own = o.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in o.Transform.ChildList)
        {
            var found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectInChildren<T>(SceneObject o, bool includeInactive, List<T> list)
        where T : class
    {
        if (!includeInactive && !o._activeInHierarchy)
        {
            return;
        }

        foreach (var c in o._components)
        {
            if (c is T t && !c.IsRemoved)
            {
                list.Add(t);
            }
        }

        foreach (var child in o.Transform.ChildList)
        {
            CollectInChildren(child.SceneObject, includeInactive, list);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw MissingObjectException.For(Name);
        }
    }

    /// <summary>The name, marked "(destroyed)" once the object is, for logs and test messages; it never throws.</summary>
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
