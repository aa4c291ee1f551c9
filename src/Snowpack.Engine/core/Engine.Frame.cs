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
