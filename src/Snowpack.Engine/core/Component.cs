using System.Collections.Concurrent;
using System.Numerics;

namespace Snowpack.Platform;

public enum LifeState
{
    Created,
    Awake,
    Started,
    Destroyed,
}

/// <summary>
/// A behaviour attached to a scene object. Order of calls:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (inside
/// <c>Instantiate</c> for an active template), even if the component is disabled.</item>
/// <item><c>OnEnable</c> right after, and on every later activation while enabled.</item>
/// <item><c>Start</c> once, at the start of the first frame after it became active and enabled,
/// before its first <c>FixedUpdate</c>/<c>Update</c>.</item>
/// <item>Each frame: <c>FixedUpdate</c> per physics step, trigger callbacks, <c>Update</c>,
/// routines, tweens, <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c> on deactivation; <c>Destroy</c> takes effect at the end of the frame:
/// <c>OnDisable</c>, <c>OnDestroy</c>, removal.</item>
/// </list>
/// Routines started by a component stop when its object is deactivated or destroyed, not when
/// only the component is disabled. A component that overrides none of the per-frame methods
/// costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _gameObject;

    // The throw lives apart so this getter stays small enough to inline: every transform,
    // Engine and Time read in the frame goes through it.
    public SceneObject gameObject => _gameObject ?? NotAttached();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform transform => gameObject.transform;

    public Engine Engine => gameObject.Engine;

    public LifeState State
    {
        get => _state;
        internal set
        {
            _state = value;
            UpdateRuns();
        }
    }

    /// <summary>
    /// Kept here for the host's renderer (which drawers serve this component), so it need not
    /// look the component's type up in a table every frame; <see cref="RenderSlotOwner"/> says
    /// which renderer filled it. The engine never reads either.
    /// </summary>
    public object? RenderSlot { get; set; }

    public int RenderSlotOwner { get; set; }

    public bool IsDestroyed => State == LifeState.Destroyed;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    public bool CompareTag(string t) => gameObject.tag == t;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Engine.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is { activeInHierarchy: true } && State != LifeState.Destroyed;

    internal bool EnabledFlag => _enabled;

    internal int Order { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledNotified
    {
        get => _enabledNotified;
        set
        {
            _enabledNotified = value;
            UpdateRuns();
        }
    }

    /// <summary>One of its hooks threw: the engine calls none of its frame hooks again.</summary>
    internal bool Faulted
    {
        get => _faulted;
        set
        {
            _faulted = value;
            UpdateRuns();
        }
    }

    /// <summary>Started, enabled and told so, and not faulted: the frame calls its per-frame hooks. Kept as one flag, and copied beside it in the frame's hook lists.</summary>
    internal bool Runs { get; private set; }

    private LifeState _state;
    private bool _enabledNotified;
    private bool _faulted;

    // Where this component sits in the engine's Update, FixedUpdate and LateUpdate lists (-1: not there).
    private int _updateSlot = -1;
    private int _fixedSlot = -1;
    private int _lateSlot = -1;

    internal int SlotIn(PhaseKind kind) => kind switch
    {
        PhaseKind.Update => _updateSlot,
        PhaseKind.Fixed => _fixedSlot,
        _ => _lateSlot,
    };

    internal void SetSlot(PhaseKind kind, int slot)
    {
        switch (kind)
        {
            case PhaseKind.Update:
                _updateSlot = slot;
                break;
            case PhaseKind.Fixed:
                _fixedSlot = slot;
                break;
            default:
                _lateSlot = slot;
                break;
        }
    }

    // Started, told it is enabled, and not faulted.
    private void UpdateRuns()
    {
        var runs = _state == LifeState.Started && _enabledNotified && !_faulted;
        if (runs == Runs)
        {
            return;
        }
        Runs = runs;
        if (_updateSlot >= 0 || _fixedSlot >= 0 || _lateSlot >= 0)
        {
            gameObject.Engine.OnRunsChanged(runs, _updateSlot, _fixedSlot, _lateSlot);
        }
    }

    internal void Attach(SceneObject owner) => _gameObject = owner;

    internal bool IsAttached => _gameObject is not null;

    // Shortcuts into the engine, so a component says Time, Log or Random without naming it.
    protected GameTime Time => Engine.Time;

    protected InputState Input => Engine.Input;

    protected Rng Random => Engine.Random;

    protected Log Log => Engine.Log;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public void Invoke(Action action, float delaySeconds) => Engine.Routines.Invoke(this, action, delaySeconds);

    public void CancelInvoke() => Engine.Routines.CancelInvokes(this);

    protected SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) => Engine.Instantiate(template, position, rotation);

    protected SceneObject Instantiate(ObjectTemplate template, Transform parent) => Engine.Instantiate(template, parent);

    protected void Destroy(SceneObject obj) => Engine.Destroy(obj);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    // Looked up once per component: the physics step asks for every component of an object in
    // every trigger event.
    private ComponentHooks _hooks = ComponentHooks.Unknown;

    internal ComponentHooks Hooks => _hooks != ComponentHooks.Unknown ? _hooks : _hooks = ComponentHookCache.Of(this);

    /// <summary>
    /// Which hooks this component's type overrides: a delegate to a virtual method of this
    /// component points at its most derived override. No lookup by name, and the precompiled
    /// build keeps what a delegate points at readable without keeping every method's metadata.
    /// </summary>
    internal ComponentHooks OverriddenHooks()
    {
        var hooks = ComponentHooks.None;
        if (Overridden(Update))
        {
            hooks |= ComponentHooks.Update;
        }
        if (Overridden(FixedUpdate))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }
        if (Overridden(LateUpdate))
        {
            hooks |= ComponentHooks.LateUpdate;
        }
        if (Overridden(OnTriggerEnter))
        {
            hooks |= ComponentHooks.Triggers | ComponentHooks.TriggerEnter;
        }
        if (Overridden(OnTriggerStay))
        {
            hooks |= ComponentHooks.Triggers | ComponentHooks.TriggerStay;
        }
        if (Overridden(OnTriggerExit))
        {
            hooks |= ComponentHooks.Triggers | ComponentHooks.TriggerExit;
        }
        if (Overridden(OnApplicationPause) || Overridden(OnApplicationQuit))
        {
            hooks |= ComponentHooks.AppEvents;
        }
        if (this is IActivationListener)
        {
            hooks |= ComponentHooks.Activation;
        }
        return hooks;
    }

    private static bool Overridden(Delegate hook) => hook.Method.DeclaringType != typeof(Component);
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    AppEvents = 8,
    // Any of the three trigger hooks; the three below say which, so an event nobody overrides calls nothing.
    Triggers = 16,
    TriggerEnter = 32,
    TriggerStay = 64,
    TriggerExit = 128,
    // An engine-side listener (collider, body, canvas), told of activation before game code.
    Activation = 256,
    Unknown = 1 << 30,
}

/// <summary>The hooks of each component type, found once from its first component.</summary>
internal static class ComponentHookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks Of(Component component)
    {
        var type = component.GetType();
        if (Cache.TryGetValue(type, out var hooks))
        {
            return hooks;
        }
        hooks = component.OverriddenHooks();
        Cache.TryAdd(type, hooks);
        return hooks;
    }
}
