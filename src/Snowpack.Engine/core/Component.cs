using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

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
// Which of these methods a component type overrides is read from its methods once per type;
// the annotation keeps every component type's methods readable in the precompiled build.
[DynamicallyAccessedMembers(ComponentHookCache.Members)]
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _gameObject;

    public SceneObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform transform => gameObject.transform;

    public Engine Engine => gameObject.Engine;

    public LifeState State { get; internal set; }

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

    internal bool EnabledNotified { get; set; }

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

    internal ComponentHooks Hooks => _hooks != ComponentHooks.Unknown ? _hooks : _hooks = ComponentHookCache.Of(GetType());
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    AppEvents = 8,
    Triggers = 16,
    Unknown = 1 << 30,
}

internal static class ComponentHookCache
{
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks Of([DynamicallyAccessedMembers(Members)] Type type)
    {
        if (Cache.TryGetValue(type, out var hooks))
        {
            return hooks;
        }
        hooks = Detect(type);
        Cache.TryAdd(type, hooks);
        return hooks;
    }

    private static ComponentHooks Detect([DynamicallyAccessedMembers(Members)] Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, "Update"))
        {
            hooks |= ComponentHooks.Update;
        }
        if (Overrides(type, "FixedUpdate"))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }
        if (Overrides(type, "LateUpdate"))
        {
            hooks |= ComponentHooks.LateUpdate;
        }
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
        {
            hooks |= ComponentHooks.Triggers;
        }
        if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationQuit"))
        {
            hooks |= ComponentHooks.AppEvents;
        }
        return hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        for (var t = type; t != typeof(Component); t = Base(t))
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }
        return false;
    }

    [return: DynamicallyAccessedMembers(Members)]
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Every base type walked here derives from Component, whose annotation keeps the methods of all its derived types.")]
    private static Type Base([DynamicallyAccessedMembers(Members)] Type type) => type.BaseType ?? typeof(Component);
}
