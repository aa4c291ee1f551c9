namespace Snowpack.Platform;

/// <summary>
/// Owns the scene graph, the clock, routines, tweens, physics, input, audio and the log. The
/// host calls <see cref="Tick"/> once per frame; the headless host does the same in a loop.
/// <para>
/// An engine lives on one thread: the one that loads its scenes and ticks it. Components wake
/// there, and the game's static instances are kept per thread, so engines side by side (tests)
/// never see each other's. Work handed to other threads (content reading, clip synthesis)
/// touches no scene object.
/// </para>
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> _roots = new();
    private readonly PhaseList _updaters = new(PhaseKind.Update);
    private readonly PhaseList _fixedUpdaters = new(PhaseKind.Fixed);
    private readonly PhaseList _lateUpdaters = new(PhaseKind.Late);
    private readonly List<Component?> _appListeners = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly Dictionary<int, Action<Engine>> _scenes = new();
    private int _pendingScene = -1;
    private bool _removedThisFrame;
    private int _nextObjectId;

    /// <summary>Moves whenever any object is queued for destruction or destroyed: a check of an object's parents made since still holds.</summary>
    internal long DestroyMarks;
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

    /// <summary>
    /// Whether anyone draws this engine's frames. A host that draws none (the headless runner,
    /// the benchmarks) clears it, and work that only serves the picture stops: cameras no longer
    /// pose (their spring and wall clearance), name tags no longer turn to them. No rule of the
    /// game reads what they would have computed, so a race plays out the same either way.
    /// </summary>
    public bool Rendered { get; set; } = true;

    /// <summary>Index of the scene now loaded, or -1.</summary>
    public int ActiveScene { get; private set; } = -1;

    /// <summary>Runs at the end of every frame (the store flushes here).</summary>
    public event Action? FrameEnded
    {
        add
        {
            if (value is not null)
            {
                _frameEndHandlers.Add(value);
            }
        }
        remove
        {
            if (value is not null)
            {
                _frameEndHandlers.Remove(value);
            }
        }
    }

    // A list rather than a multicast delegate: each handler runs in its own fault guard, every
    // frame, without the invocation list a delegate would allocate to walk.
    private readonly List<Action> _frameEndHandlers = [];

    /// <summary>Runs when the application is paused (true) or resumed (false), after every component heard of it.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Runs when the application quits, after every component heard of it.</summary>
    public event Action? Quitting;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Snapshots of child lists while activation walks the tree (see <see cref="SceneObject"/>).</summary>
    internal List<Transform> TransformScratch { get; } = new();
}

/// <summary>Engine-side components (colliders, audio sources) hear about activation before game code does.</summary>
internal interface IActivationListener
{
    void OnActivated();

    void OnDeactivated();
}
