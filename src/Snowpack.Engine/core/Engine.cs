using System.Numerics;

namespace Snowpack.Platform;

/// <summary>
/// Owns the scene graph, the clock, routines, tweens, physics, input, audio and the log. The
/// host calls <see cref="Tick"/> once per frame; the headless host does the same in a loop.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _fixedUpdaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component?> _appListeners = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly Dictionary<int, Action<Engine>> _scenes = new();
    private int _pendingScene = -1;
    private bool _removedThisFrame;
    private int _nextObjectId;
    private int _nextOrder;
    private double _accumulator;

    public Engine(int seed = 1, Log? log = null, IAudioBackend? audio = null)
    {
        Log = log ?? new Log();
        Random = new Rng(seed);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Audio = audio ?? new RecordingAudioBackend();
        Ui = new UiSystem(this);
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public Rng Random { get; }

    public Log Log { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public IAudioBackend Audio { get; set; }

    public UiSystem Ui { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Index of the scene now loaded, or -1.</summary>
    public int ActiveScene { get; private set; } = -1;

    /// <summary>Runs at the end of every frame (the store flushes here).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs when the application quits, after every component heard of it.</summary>
    public event Action? Quitting;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Snapshots of child lists while activation walks the tree (see <see cref="SceneObject"/>).</summary>
    internal List<Transform> TransformScratch { get; } = new();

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
        if (root.IsLive)
        {
            return;
        }
        if (root.transform.parent is not null)
        {
            throw new InvalidOperationException($"'{root.name}' has a parent; spawn its root instead.");
        }
        AddRoot(root);
        root.SetLiveRecursive(true);
        root.RefreshActive();
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        var root = template.Build(this);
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
        foreach (var child in obj.transform.children)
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

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
        {
            list.AddRange(root.GetComponentsInChildren<T>());
        }
        return list;
    }

    internal bool IsRoot(SceneObject obj) => _roots.Contains(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    // ---- scenes --------------------------------------------------------------------------

    public void RegisterScene(int index, Action<Engine> build) => _scenes[index] = build;

    /// <summary>Loads a scene at the end of this frame: every root that does not persist goes.</summary>
    public void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered; register it with RegisterScene first.");
        }
        _pendingScene = index;
    }

    /// <summary>Loads a scene now (start-up and tests).</summary>
    public void LoadSceneImmediate(int index)
    {
        LoadScene(index);
        RunPendingSceneLoad();
    }

    private void RunPendingSceneLoad()
    {
        if (_pendingScene < 0)
        {
            return;
        }
        var index = _pendingScene;
        _pendingScene = -1;
        foreach (var root in _roots.ToArray())
        {
            if (!root.PersistAcrossScenes)
            {
                Destroy(root);
            }
        }
        ProcessDestroys();
        ActiveScene = index;
        _scenes[index](this);
    }

    // ---- component bookkeeping -----------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        c.Order = ++_nextOrder;
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((hooks & ComponentHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }
        if ((hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
        if ((hooks & ComponentHooks.AppEvents) != 0)
        {
            _appListeners.Add(c);
        }
        if (c.gameObject.activeInHierarchy)
        {
            Wake(c);
            Enable(c);
        }
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var list = obj.ComponentList;
        // Awake of one component may add another; indices keep that safe.
        for (var i = 0; i < list.Count; i++)
        {
            if (!obj.activeInHierarchy)
            {
                return;
            }
            Wake(list[i]);
            Enable(list[i]);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        Routines.StopAllFor(obj, includeDelayedCalls: false);
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            Disable(list[i]);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy || c.State == LifeState.Destroyed)
        {
            return;
        }
        if (c.EnabledFlag)
        {
            Wake(c);
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private static void Wake(Component c)
    {
        if (c.State != LifeState.Created)
        {
            return;
        }
        c.State = LifeState.Awake;
        c.Awake();
    }

    private void Enable(Component c)
    {
        if (!c.EnabledFlag || c.EnabledNotified || c.State == LifeState.Destroyed || !c.gameObject.activeInHierarchy)
        {
            return;
        }
        c.EnabledNotified = true;
        if (c is IActivationListener listener)
        {
            listener.OnActivated();
        }
        c.OnEnable();
        if (c.State == LifeState.Awake && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private static void Disable(Component c)
    {
        if (!c.EnabledNotified)
        {
            return;
        }
        c.EnabledNotified = false;
        if (c is IActivationListener listener)
        {
            listener.OnDeactivated();
        }
        c.OnDisable();
    }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>
    /// NOTE: the order below is what the game's timing rests on (road growth per physics step,
    /// routines after Update, destroys at the very end). Change it only with the lifecycle tests
    /// open. The accumulator is clamped so a hitch never spirals into endless physics steps.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds))
        {
            realDeltaSeconds = 0f;
        }
        Input.BeginFrame();
        Time.BeginFrame(realDeltaSeconds);
        Ui.ProcessInput();

        RunStarts();

        _accumulator += Math.Min(realDeltaSeconds, 1f / 3f) * Time.timeScale;
        while (_accumulator >= GameTime.FixedStep - 1e-7)
        {
            Time.InFixedStep = true;
            RunPhase(_fixedUpdaters, Phase.Fixed);
            Physics.Step(GameTime.FixedStep);
            Time.InFixedStep = false;
            _accumulator -= GameTime.FixedStep;
        }

        RunPhase(_updaters, Phase.Update);
        if (Time.timeScale > 0f)
        {
            Routines.Resume();
        }
        Tweens.Advance(Time.FrameDelta, Time.unscaledDeltaTime);
        RunPhase(_lateUpdaters, Phase.Late);

        ProcessDestroys();
        RunPendingSceneLoad();
        if (_removedThisFrame)
        {
            Compact(_updaters);
            Compact(_fixedUpdaters);
            Compact(_lateUpdaters);
            Compact(_appListeners);
            _removedThisFrame = false;
        }
        FrameEnded?.Invoke();
    }

    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        // Starts queued by a Start run next frame, like any other new component.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c.StartQueued = false;
            if (c.State != LifeState.Awake)
            {
                continue;
            }
            if (!c.isActiveAndEnabled)
            {
                // Deactivated before it started: it starts when it is next enabled.
                continue;
            }
            c.State = LifeState.Started;
            c.Start();
        }
        _startBatch.Clear();
    }

    private static void RunPhase(List<Component?> list, Phase phase)
    {
        // Index loop: components added during the phase are appended and, not having started,
        // are skipped; removed ones are nulled and compacted at the end of the frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || c.State != LifeState.Started || !c.EnabledNotified)
            {
                continue;
            }
            switch (phase)
            {
                case Phase.Fixed:
                    c.FixedUpdate();
                    break;
                case Phase.Update:
                    c.Update();
                    break;
                default:
                    c.LateUpdate();
                    break;
            }
        }
    }

    private void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch)
            {
                DestroyNow(obj);
            }
            _destroyBatch.Clear();
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.transform.SetParent(null, true);
        RemoveRoot(obj);
        DisableTree(obj);
        DestroyTree(obj);
        _removedThisFrame = true;
    }

    private static void DisableTree(SceneObject obj)
    {
        foreach (var child in obj.transform.children)
        {
            DisableTree(child.gameObject);
        }
        obj.ForceInactiveForDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.transform.children)
        {
            DestroyTree(child.gameObject);
        }
        Routines.StopAllFor(obj, includeDelayedCalls: true);
        foreach (var c in obj.ComponentList)
        {
            var wasAwake = c.State is LifeState.Awake or LifeState.Started;
            c.State = LifeState.Destroyed;
            if (wasAwake)
            {
                c.OnDestroy();
            }
            RemoveFrom(c);
        }
        obj.IsDestroyed = true;
        obj.IsLive = false;
    }

    private void RemoveFrom(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Update) != 0)
        {
            Null(_updaters, c);
        }
        if ((hooks & ComponentHooks.FixedUpdate) != 0)
        {
            Null(_fixedUpdaters, c);
        }
        if ((hooks & ComponentHooks.LateUpdate) != 0)
        {
            Null(_lateUpdaters, c);
        }
        if ((hooks & ComponentHooks.AppEvents) != 0)
        {
            Null(_appListeners, c);
        }
    }

    private static void Null(List<Component?> list, Component c)
    {
        var idx = list.IndexOf(c);
        if (idx >= 0)
        {
            list[idx] = null;
        }
    }

    private static void Compact(List<Component?> list) => list.RemoveAll(static c => c is null);

    // ---- application events ----------------------------------------------------------------

    // Index loops up to the count taken first, like the frame phases: listeners added by a
    // handler hear from the next event on, destroyed ones are nulled (lists compact only at the
    // end of a frame), and no snapshot array is made each time the window loses focus.
    public void SetApplicationPaused(bool paused)
    {
        var count = _appListeners.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _appListeners[i];
            if (c is { State: LifeState.Awake or LifeState.Started } && c.gameObject.activeInHierarchy)
            {
                c.OnApplicationPause(paused);
            }
        }
    }

    public void Quit()
    {
        var count = _appListeners.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _appListeners[i];
            if (c is { State: LifeState.Awake or LifeState.Started } && c.gameObject.activeInHierarchy)
            {
                c.OnApplicationQuit();
            }
        }
        Quitting?.Invoke();
        FrameEnded?.Invoke();
    }
}

/// <summary>Engine-side components (colliders, audio sources) hear about activation before game code does.</summary>
internal interface IActivationListener
{
    void OnActivated();

    void OnDeactivated();
}
