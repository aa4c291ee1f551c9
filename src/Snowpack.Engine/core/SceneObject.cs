namespace Snowpack.Platform;

/// <summary>
/// An object of the scene graph. A new object is dormant until it is spawned into the scene
/// (directly, by <see cref="Engine.Instantiate(ObjectTemplate, System.Numerics.Vector3, System.Numerics.Quaternion)"/>,
/// or by being parented under a live object); only then do its components wake.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(Engine engine, string name = "Object", Transform? parent = null)
    {
        Engine = engine;
        this.name = name;
        transform = new Transform(this);
        Id = engine.NextObjectId();
        if (parent is not null)
        {
            // Keeps the local placement as it is. Under a live parent this already makes the new
            // object live, and active if the parent is, so components added afterwards join an
            // object that is already in the scene.
            transform.SetParent(parent, false);
        }
    }

    public Engine Engine { get; }

    public int Id { get; }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Written only by RefreshActive and ForceInactiveForDestroy: a change to IsLive, IsDestroyed
    /// or the parent does not show here until one of them runs.
    /// </summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>True once the object's root is in the scene.</summary>
    public bool IsLive { get; internal set; }

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            Engine.DestroyMarks++;
        }
    }

    internal bool DestroyQueued
    {
        get => _destroyQueued;
        set
        {
            _destroyQueued = value;
            Engine.DestroyMarks++;
        }
    }

    private bool _isDestroyed;
    private bool _destroyQueued;

    /// <summary>Routines and delayed calls alive for this object's components.</summary>
    internal int RoutineCount { get; set; }

    /// <summary>True while the object is in its engine's root list.</summary>
    internal bool InRoots { get; set; }

    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool PersistAcrossScenes { get; set; }

    /// <summary>
    /// This is the list itself, not a copy, so adding a component while a caller enumerates it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>How many components the object has, destroyed ones not yet removed included, as <see cref="Components"/> counts them.</summary>
    public int GetComponentCount() => _components.Count;

    /// <summary>The component at <paramref name="index"/> of <see cref="Components"/>, without the read-only list's interface call.</summary>
    public Component GetComponentAtIndex(int index) => _components[index];

    public bool CompareTag(string t) => tag == t;

    public override string ToString() => name;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{name}': a destroyed object takes no components; add it before Destroy, or to a new object.");
        }
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to '{name}': it is already on '{component.gameObject.name}', and a component belongs to one object; add a new one.");
        }
        component.Attach(this);
        _components.Add(component);
        // The engine is told last, when the component is attached and GetComponent can already
        // find it.
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (ExactType<T>.Sealed)
        {
            // Only a T itself is a T: a type-handle compare per component, no cast helper.
            foreach (var c in _components)
            {
                if (c.GetType() == typeof(T) && c.State != LifeState.Destroyed)
                {
                    return System.Runtime.CompilerServices.Unsafe.As<T>(c);
                }
            }
            return null;
        }
        foreach (var c in _components)
        {
            if (c is T t && c.State != LifeState.Destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss the out value is null in spite of its non-null type; callers must check the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsLive)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts at this object, so its own component wins over an ancestor's; active state is not
    /// considered.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsLive)
        {
            return;
        }
        if (ExactType<T>.Sealed)
        {
            foreach (var c in _components)
            {
                if (c.GetType() == typeof(T) && c.State != LifeState.Destroyed)
                {
                    into.Add(System.Runtime.CompilerServices.Unsafe.As<T>(c));
                }
            }
        }
        else
        {
            foreach (var c in _components)
            {
                if (c is T t && c.State != LifeState.Destroyed)
                {
                    into.Add(t);
                }
            }
        }
        foreach (var child in transform.ChildList)
        {
            child.gameObject.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>
    /// On a dormant object, or under an inactive parent, only the flag changes; it takes effect
    /// when a later refresh finds the other conditions met.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        var parent = transform.parent?.gameObject;
        if (parent is not null)
        {
            // A parented object is no longer a root and takes its parent's live state. Moving a
            // live object under a dormant one makes it dormant, and the refresh below then
            // deactivates it.
            Engine.RemoveRoot(this);
            SetLiveRecursive(parent.IsLive);
        }
        else if (IsLive)
        {
            // An object detached while live stays in the scene as a root; a dormant one stays out
            // of it.
            Engine.AddRoot(this);
        }
        RefreshActive();
    }

    internal void SetLiveRecursive(bool live)
    {
        IsLive = live;
        foreach (var child in transform.ChildList)
        {
            child.gameObject.SetLiveRecursive(live);
        }
    }

    internal void RefreshActive()
    {
        var parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        var nowActive = IsLive && !IsDestroyed && _activeSelf && parentActive;
        if (nowActive == activeInHierarchy)
        {
            // Children may still differ (a child re-parented under us); check them. By index over
            // the list itself: a foreach over the read-only list boxes its enumerator, each of its
            // reads is an interface call, and bubbles toggle mid-race.
            var children = transform.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                children[i].gameObject.RefreshActive();
            }
            return;
        }
        activeInHierarchy = nowActive;
        if (nowActive)
        {
            Engine.OnObjectActivated(this);
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            Engine.OnObjectDeactivated(this);
        }
    }

    /// <summary>
    /// Refreshes a snapshot of the children: an Awake or OnDisable may add, move or remove
    /// children. Panels and zones toggle mid-race, so the snapshot goes on the engine's scratch
    /// stack rather than a fresh array; nested refreshes push above it and pop back.
    /// </summary>
    private void RefreshChildren()
    {
        var children = transform.ChildList;
        var count = children.Count;
        if (count == 0)
        {
            return;
        }
        var stack = Engine.TransformScratch;
        var start = stack.Count;
        for (var i = 0; i < count; i++)
        {
            stack.Add(children[i]);
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                stack[start + i].gameObject.RefreshActive();
            }
        }
        finally
        {
            stack.RemoveRange(start, stack.Count - start);
        }
    }

    /// <summary>
    /// Touches this object only and does not visit children. The guard makes a repeated call do
    /// nothing, so the engine is not told twice.
    /// </summary>
    internal void ForceInactiveForDestroy()
    {
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            Engine.OnObjectDeactivated(this);
        }
    }

    internal List<Component> ComponentList => _components;
}

/// <summary>Whether a type's instances are of that type exactly (a sealed class), so a type test is one compare.</summary>
internal static class ExactType<T>
{
    public static readonly bool Sealed = typeof(T).IsSealed && !typeof(T).IsArray;
}
