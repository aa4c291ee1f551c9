namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- scene graph ---------------------------------------------------------------------

    /// <summary>A new live, active object at the root of the scene (or under a parent).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.transform.SetParent(parent, false);
        }
        else
        {
            Spawn(obj);
        }
        return obj;
    }

    /// <summary>Brings a dormant root into the scene; its components wake now.</summary>
    public void Spawn(SceneObject root)
    {
        // Spawning a live root again does nothing, so its components are not woken twice.
        if (root.IsLive)
        {
            return;
        }
        if (root.transform.parent is not null)
        {
            throw new InvalidOperationException($"'{root.name}' has a parent; spawn its root instead.");
        }
        // Listed first, so game code that runs as the components wake already finds this object
        // among the roots.
        AddRoot(root);
        root.SetLiveRecursive(true);
        root.RefreshActive();
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var root = template.Build(this);
        // Placed before Spawn, so Awake and OnEnable already see the final position and rotation.
        root.transform.localPosition = position;
        root.transform.localRotation = rotation;
        Spawn(root);
        return root;
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    /// <summary>Instantiates under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform parent)
    {
        var root = template.Build(this);
        root.transform.SetParent(parent, false);
        return root;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }
        // The flag keeps a second Destroy in the same frame from queueing the object twice. A
        // Destroy called from OnDestroy is still handled in the same pass, because ProcessDestroys
        // loops until the queue is empty.
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.name == name && obj.activeInHierarchy)
        {
            return obj;
        }
        foreach (var child in obj.transform.ChildList)
        {
            var found = FindIn(child.gameObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a new list on each call, grouped by root in list order and empty when nothing
    /// matches, so the caller may destroy objects while looping over it.
    /// </summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
        {
            list.AddRange(root.GetComponentsInChildren<T>());
        }
        return list;
    }

    internal bool IsRoot(SceneObject obj) => obj.InRoots;

    // The object keeps a flag of its place in the root list, so every re-parent while a level
    // is built does not search a list that holds the whole scene's roots.
    internal void AddRoot(SceneObject obj)
    {
        if (!obj.InRoots)
        {
            obj.InRoots = true;
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.InRoots)
        {
            obj.InRoots = false;
            _roots.Remove(obj);
        }
    }
}
