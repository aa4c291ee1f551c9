namespace Snowpack.Platform;

public sealed partial class Engine
{
    // ---- the frame -----------------------------------------------------------------------

    /// <summary>
    /// NOTE: the order below is what the game's timing rests on (road growth per physics step,
    /// routines after Update, destroys at the very end). Change it only with the lifecycle tests
    /// open. The accumulator is clamped so a hitch never spirals into endless physics steps.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        if (_beforeFrame is { } before)
        {
            realDeltaSeconds = before(this, realDeltaSeconds);
        }
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds))
        {
            realDeltaSeconds = 0f;
        }
        if (_clocks.Count > 0 && Time.DeltasChangeWith(realDeltaSeconds))
        {
            // Each animator's clock counts frames of one length: the frames so far are added
            // up now, at the old length, before the new one is in place.
            CatchUpClocks();
        }
        FrameTicks++;
        _updateOrderNow = 0;
        Input.BeginFrame();
        Time.BeginFrame(realDeltaSeconds);
        FramePhase = FramePhase.Input;
        _inputPhase?.Invoke(this);
        Ui.ProcessInput();

        FramePhase = FramePhase.Starts;
        RunStarts();

        FramePhase = FramePhase.Physics;

        _accumulator += Math.Min(realDeltaSeconds, 1f / 3f) * Time.timeScale;
        while (_accumulator >= GameTime.FixedStep - 1e-7)
        {
            Time.InFixedStep = true;
            RunPhase<FixedPhase>(_fixedUpdaters);
            Physics.Step(GameTime.FixedStep);
            Time.InFixedStep = false;
            _accumulator -= GameTime.FixedStep;
        }

        FramePhase = FramePhase.AfterPhysics;
        RunPhase<UpdatePhase>(_updaters);
        _updateOrderNow = int.MaxValue;
        if (Time.timeScale > 0f)
        {
            Routines.Resume();
        }
        Tweens.Advance(Time.FrameDelta, Time.unscaledDeltaTime);
        RunPhase<LatePhase>(_lateUpdaters);

        ProcessDestroys();
        RunPendingSceneLoad();
        if (_removedThisFrame)
        {
            _updaters.Compact();
            _fixedUpdaters.Compact();
            _lateUpdaters.Compact();
            Compact(_appListeners);
            _removedThisFrame = false;
        }
        FramePhase = FramePhase.Between;
        RaiseFrameEnded();
        Log.FlushIfDue();
    }

    /// <summary>Frames ticked by this engine: a count of its own, which a replay's clock does not move.</summary>
    internal int FrameTicks { get; private set; }

    // The add order of the component whose Update runs now: 0 before this frame's Update loop,
    // int.MaxValue after it. The Update list runs in add order, so a component that left it
    // can still tell whether the loop has passed the place its Update would have had.
    private int _updateOrderNow = int.MaxValue;

    /// <summary>
    /// The first frame whose Update, for a component of add order <paramref name="order"/> in the
    /// Update list, has not run yet: this one until the loop passes that place, then the next.
    /// </summary>
    internal int FirstUpdateDue(int order) => _updateOrderNow > order ? FrameTicks + 1 : FrameTicks;

    // Animators whose clock runs now; told before the frame length changes.
    private readonly List<Animator> _clocks = [];

    internal void AddClock(Animator a)
    {
        a.ClockSlot = _clocks.Count;
        _clocks.Add(a);
    }

    internal void RemoveClock(Animator a)
    {
        var slot = a.ClockSlot;
        if (slot < 0)
        {
            return;
        }
        var last = _clocks[^1];
        _clocks[slot] = last;
        last.ClockSlot = slot;
        _clocks.RemoveAt(_clocks.Count - 1);
        a.ClockSlot = -1;
    }

    private void CatchUpClocks()
    {
        foreach (var a in _clocks)
        {
            a.CatchUp();
        }
    }

    /// <summary>Where the current frame is: a replay rebuilds a level at the same point the race's own build came.</summary>
    public FramePhase FramePhase { get; private set; }

    /// <summary>Runs first in every <see cref="Tick"/>: a race recorder notes the frame time, a replay puts its recorded one (and input) in place.</summary>
    public IFrameHook? FrameHook
    {
        get => _frameHook;
        set
        {
            _frameHook = value;
            // Bound once here: a call through the interface costs the frame a dispatch stub's lookup, twice.
            _beforeFrame = value is null ? null : value.BeforeFrame;
            _inputPhase = value is null ? null : value.InputPhase;
        }
    }

    private IFrameHook? _frameHook;
    private Func<Engine, float, float>? _beforeFrame;
    private Action<Engine>? _inputPhase;

    /// <summary>Game time waiting for the next physics step: part of the state a replay starts from.</summary>
    public double PhysicsAccumulator
    {
        get => _accumulator;
        set => _accumulator = value;
    }

    // One loop compiled per phase: the hook is called directly, with no switch on the phase
    // inside the per-component loop.
    private interface IPhase
    {
        static abstract string Name { get; }

        static abstract void Run(Component c);
    }

    private readonly struct FixedPhase : IPhase
    {
        public static string Name => "FixedUpdate";

        public static void Run(Component c) => c.FixedUpdate();
    }

    private readonly struct UpdatePhase : IPhase
    {
        public static string Name => "Update";

        public static void Run(Component c) => c.Update();
    }

    private readonly struct LatePhase : IPhase
    {
        public static string Name => "LateUpdate";

        public static void Run(Component c) => c.LateUpdate();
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
            if (c.Faulted)
            {
                continue;
            }
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                HookFaulted(c, "Start", e);
            }
        }
        _startBatch.Clear();
    }

    private void RunPhase<TPhase>(PhaseList list)
        where TPhase : struct, IPhase
    {
        // Index loop: components added during the phase are appended and, not having started,
        // are skipped; removed ones leave gaps closed at the end of the frame. Each entry's
        // run flag is read as the loop reaches it, so a component enabled or disabled by an
        // earlier one this phase is seen as it is then. The guard sits around the loop, not
        // inside it; a hook that throws faults its component and the loop goes on with the next.
        // The handler reads only what the loop writes down before each call, not the loop's own
        // index, so the index stays in a register instead of going through memory every entry.
        var count = list.Count;
        var from = 0;
        var at = 0;
        Component? running = null;
        while (from < count)
        {
            try
            {
                for (var i = from; i < count; i++)
                {
                    if (list.RunsAt(i))
                    {
                        var c = list.At(i);
                        at = i;
                        running = c;
                        if (typeof(TPhase) == typeof(UpdatePhase))
                        {
                            _updateOrderNow = c.Order;
                        }
                        TPhase.Run(c);
                        running = null;
                    }
                }
                return;
            }
            catch (Exception e) when (running is not null)
            {
                HookFaulted(running!, TPhase.Name, e);
                running = null;
                from = at + 1;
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
}
