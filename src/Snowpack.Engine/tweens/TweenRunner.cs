namespace Snowpack.Platform;

/// <summary>
/// Runs every live tween once per frame, in the order they were started, so of two tweens on
/// the same property the one started last writes last and wins. Records live in one array and
/// are reused; starting a tween allocates nothing once the array is big enough (the ball starts
/// a scale tween every physics step, so this is a hot path).
/// </summary>
/// <remarks>
/// Read carefully: setters, getters and completions are game code and may start or kill
/// tweens, which can grow the record array. Never hold a <c>ref</c> to a record across one of
/// those calls; look the record up again and check its version.
/// </remarks>
public sealed class TweenRunner
{
    private const int InitialCapacity = 64;

    private readonly Engine _engine;
    private Record[] _records = new Record[InitialCapacity];
    private int _used;
    private int[] _free = new int[InitialCapacity];
    private int _freeCount;
    // Slots in start order. A killed slot stays here (dead) until the next Advance compacts the
    // list; only then is it free for reuse, so no slot is ever listed twice.
    private int[] _active = new int[InitialCapacity];
    private int _activeCount;
    private int _aliveCount;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Tweens started and not yet completed or killed.</summary>
    public int ActiveCount => _aliveCount;

    /// <summary>Records the pool holds (grows when full, never shrinks).</summary>
    public int Capacity => _records.Length;

    // ---- starting ----------------------------------------------------------------------------

    /// <summary>
    /// Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to
    /// <paramref name="setter"/> (pass a cached delegate to keep this allocation-free). The tween
    /// ends silently when <paramref name="owner"/> is destroyed; a null owner ties it to nothing.
    /// </summary>
    public Tween Float(SceneObject? owner, float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (owner is { IsDestroyed: true })
        {
            return default;
        }
        var slot = Allocate(TweenKind.Float, duration, owner);
        ref var r = ref _records[slot];
        r.Setter = setter;
        r.From = new Vector3(from, 0f, 0f);
        r.To = new Vector3(to, 0f, 0f);
        r.HasFrom = true;
        return new Tween(this, slot, r.Version);
    }

    /// <summary>Tweens a float from whatever <paramref name="getter"/> reads at the first update.</summary>
    public Tween Float(SceneObject? owner, Func<float> getter, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (owner is { IsDestroyed: true })
        {
            return default;
        }
        var slot = Allocate(TweenKind.Float, duration, owner);
        ref var r = ref _records[slot];
        r.Setter = setter;
        r.Getter = getter;
        r.To = new Vector3(to, 0f, 0f);
        return new Tween(this, slot, r.Version);
    }

    internal Tween StartTransform(Transform target, TweenKind kind, Vector3 to, float duration)
    {
        var slot = AllocateFor(target, kind, to, duration);
        return slot < 0 ? default : new Tween(this, slot, _records[slot].Version);
    }

    internal Tween StartRotation(Transform target, bool world, Vector3 euler, float duration, RotateMode mode)
    {
        var slot = AllocateFor(target, world ? TweenKind.Rotation : TweenKind.LocalRotation, euler, duration);
        if (slot < 0)
        {
            return default;
        }
        ref var r = ref _records[slot];
        r.Mode = mode;
        r.ToRotation = MathEx.Euler(euler);
        return new Tween(this, slot, r.Version);
    }

    internal Tween StartJump(Transform target, Vector3 to, float power, int jumps, float duration)
    {
        var slot = AllocateFor(target, TweenKind.Jump, to, duration);
        if (slot < 0)
        {
            return default;
        }
        ref var r = ref _records[slot];
        r.JumpPower = power;
        r.Jumps = Math.Max(1, jumps);
        return new Tween(this, slot, r.Version);
    }

    private int AllocateFor(Transform target, TweenKind kind, Vector3 to, float duration)
    {
        var owner = target.gameObject;
        if (owner.IsDestroyed)
        {
            // Like a tween whose target died: nothing runs, nothing completes.
            return -1;
        }
        var slot = Allocate(kind, duration, owner);
        _records[slot].Transform = target;
        _records[slot].To = to;
        return slot;
    }

    internal Tween StartFill(IFillTarget target, float to, float duration)
    {
        var owner = target.gameObject;
        if (owner.IsDestroyed)
        {
            return default;
        }
        var slot = Allocate(TweenKind.Fill, duration, owner);
        ref var r = ref _records[slot];
        r.Fill = target;
        r.To = new Vector3(to, 0f, 0f);
        return new Tween(this, slot, r.Version);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int KillAll(SceneObject target, bool complete = false)
    {
        var killed = 0;
        // Completions may start tweens; those are appended past the count taken here.
        var count = _activeCount;
        for (var k = 0; k < count; k++)
        {
            var slot = _active[k];
            if (_records[slot].Alive && _records[slot].Owner == target)
            {
                Kill(slot, _records[slot].Version, complete);
                killed++;
            }
        }
        return killed;
    }

    // ---- handle operations ---------------------------------------------------------------------

    internal bool IsAlive(int slot, int version) => slot >= 0 && slot < _used && _records[slot].Version == version && _records[slot].Alive;

    internal bool IsStarted(int slot, int version) => IsAlive(slot, version) && _records[slot].Started;

    internal void SetEase(int slot, int version, Ease ease)
    {
        if (IsAlive(slot, version))
        {
            _records[slot].Ease = ease;
        }
    }

    internal void SetOnComplete(int slot, int version, Action action)
    {
        if (IsAlive(slot, version))
        {
            _records[slot].Complete = action;
        }
    }

    internal void SetUnscaled(int slot, int version, bool unscaled)
    {
        if (IsAlive(slot, version))
        {
            _records[slot].Unscaled = unscaled;
        }
    }

    internal void SetDelay(int slot, int version, float seconds)
    {
        if (IsAlive(slot, version) && !_records[slot].Started)
        {
            _records[slot].Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        }
    }

    internal void SetLoops(int slot, int version, int loops, LoopType loopType)
    {
        if (IsAlive(slot, version))
        {
            _records[slot].Loops = loops < 0 ? -1 : Math.Max(1, loops);
            _records[slot].LoopType = loopType;
        }
    }

    internal void Kill(int slot, int version, bool complete)
    {
        if (!IsAlive(slot, version))
        {
            return;
        }
        if (!complete || TargetGone(slot))
        {
            Release(slot);
            return;
        }
        if (!_records[slot].Started)
        {
            Begin(slot);
            if (!IsAlive(slot, version))
            {
                return;
            }
        }
        Apply(slot, FinalProgress(slot));
        if (IsAlive(slot, version))
        {
            Finish(slot);
        }
    }

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>Step 6 of the frame: every tween moves by its own clock, completions run.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        // Tweens started from here on (completions, setters) wait for the next frame.
        var count = _activeCount;
        try
        {
            for (var k = 0; k < count; k++)
            {
                var slot = _active[k];
                if (_records[slot].Alive)
                {
                    Step(slot, _records[slot].Unscaled ? unscaledDelta : scaledDelta);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Step(int slot, float delta)
    {
        if (TargetGone(slot))
        {
            Release(slot);
            return;
        }
        if (!(delta > 0f))
        {
            // Frozen (time scale 0 for a scaled tween): not even the start value is read yet.
            return;
        }
        var version = _records[slot].Version;
        if (_records[slot].Delay > 0f)
        {
            _records[slot].Delay -= delta;
            if (_records[slot].Delay > 0f)
            {
                return;
            }
            delta = -_records[slot].Delay;
            _records[slot].Delay = 0f;
        }
        if (!_records[slot].Started)
        {
            Begin(slot);
            if (!IsAlive(slot, version))
            {
                return;
            }
        }

        ref var r = ref _records[slot];
        r.Elapsed += delta;
        bool finished;
        float progress;
        if (r.Duration <= 0f)
        {
            finished = true;
            progress = FinalProgress(slot);
        }
        else
        {
            if (r.Elapsed >= r.Duration)
            {
                var cycles = (int)MathF.Floor(r.Elapsed / r.Duration);
                r.Elapsed -= cycles * r.Duration;
                r.LoopsDone += cycles;
            }
            finished = r.Loops >= 0 && r.LoopsDone >= Math.Max(1, r.Loops);
            progress = finished ? FinalProgress(slot) : CycleProgress(ref r, r.Elapsed / r.Duration);
        }

        Apply(slot, progress);
        if (finished && IsAlive(slot, version))
        {
            Finish(slot);
        }
    }

    /// <summary>Eased 0..1 (or beyond, for the Back curves) within the current cycle.</summary>
    private static float CycleProgress(ref Record r, float t)
    {
        var backwards = r.LoopType == LoopType.Yoyo && (r.LoopsDone & 1) == 1;
        return Easing.Evaluate(r.Ease, backwards ? 1f - t : t);
    }

    private float FinalProgress(int slot)
    {
        ref var r = ref _records[slot];
        if (r.LoopType != LoopType.Yoyo)
        {
            return 1f;
        }
        // A yoyo ends where its last cycle ends: back at the start after an even count.
        var lastCycle = r.Loops < 0 ? r.LoopsDone : Math.Max(1, r.Loops) - 1;
        return (lastCycle & 1) == 1 ? 0f : 1f;
    }

    private void Finish(int slot)
    {
        var complete = _records[slot].Complete;
        // Dead before the completion runs: it may start a new tween on the same property or
        // call Kill on this handle, and neither must see this tween still running.
        Release(slot);
        complete?.Invoke();
    }

    private bool TargetGone(int slot)
    {
        ref var r = ref _records[slot];
        return r.Owner is { IsDestroyed: true };
    }

    /// <summary>Reads the start value: at the first update, not at creation, so queued moves compose.</summary>
    private void Begin(int slot)
    {
        ref var r = ref _records[slot];
        r.Started = true;
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position:
            case TweenKind.Jump:
                r.From = t!.position;
                break;
            case TweenKind.LocalPosition:
                r.From = t!.localPosition;
                break;
            case TweenKind.MoveX:
            case TweenKind.MoveY:
            case TweenKind.MoveZ:
                r.From = new Vector3(Axis(t!.position, r.Kind), 0f, 0f);
                break;
            case TweenKind.LocalMoveX:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalMoveZ:
                r.From = new Vector3(Axis(t!.localPosition, r.Kind), 0f, 0f);
                break;
            case TweenKind.Scale:
                r.From = t!.localScale;
                break;
            case TweenKind.LocalScaleX:
            case TweenKind.LocalScaleY:
            case TweenKind.LocalScaleZ:
                r.From = new Vector3(Axis(t!.localScale, r.Kind), 0f, 0f);
                break;
            case TweenKind.LocalRotation:
                r.FromRotation = t!.localRotation;
                r.From = t.localEulerAngles;
                break;
            case TweenKind.Rotation:
                r.FromRotation = t!.rotation;
                r.From = t.eulerAngles;
                break;
            case TweenKind.Fill:
                r.From = new Vector3(r.Fill!.fillAmount, 0f, 0f);
                break;
            case TweenKind.Float:
                if (!r.HasFrom)
                {
                    var getter = r.Getter!;
                    var version = r.Version;
                    // Game code: may start tweens and move the record array.
                    var value = getter();
                    if (IsAlive(slot, version))
                    {
                        _records[slot].From = new Vector3(value, 0f, 0f);
                    }
                }
                break;
            default:
                break;
        }
    }

    private void Apply(int slot, float e)
    {
        ref var r = ref _records[slot];
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position:
                t!.position = Vector3.Lerp(r.From, r.To, e);
                break;
            case TweenKind.LocalPosition:
                t!.localPosition = Vector3.Lerp(r.From, r.To, e);
                break;
            case TweenKind.MoveX:
            case TweenKind.MoveY:
            case TweenKind.MoveZ:
                t!.position = WithAxis(t.position, r.Kind, MathEx.Lerp(r.From.X, AxisTarget(ref r), e));
                break;
            case TweenKind.LocalMoveX:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalMoveZ:
                t!.localPosition = WithAxis(t.localPosition, r.Kind, MathEx.Lerp(r.From.X, AxisTarget(ref r), e));
                break;
            case TweenKind.Scale:
                t!.localScale = Vector3.Lerp(r.From, r.To, e);
                break;
            case TweenKind.LocalScaleX:
            case TweenKind.LocalScaleY:
            case TweenKind.LocalScaleZ:
                t!.localScale = WithAxis(t.localScale, r.Kind, MathEx.Lerp(r.From.X, AxisTarget(ref r), e));
                break;
            case TweenKind.LocalRotation:
                t!.localRotation = RotationAt(ref r, e);
                break;
            case TweenKind.Rotation:
                t!.rotation = RotationAt(ref r, e);
                break;
            case TweenKind.Jump:
                t!.position = JumpAt(ref r, e);
                break;
            case TweenKind.Fill:
                r.Fill!.fillAmount = MathEx.Lerp(r.From.X, r.To.X, e);
                break;
            case TweenKind.Float:
                r.Setter!(MathEx.Lerp(r.From.X, r.To.X, e));
                break;
            default:
                break;
        }
    }

    private static Quaternion RotationAt(ref Record r, float e)
    {
        if (e >= 1f && r.Mode == RotateMode.Fast)
        {
            return r.ToRotation;
        }
        return r.Mode == RotateMode.FastBeyond360
            ? MathEx.Euler(Vector3.Lerp(r.From, r.To, e))
            : Quaternion.Slerp(r.FromRotation, r.ToRotation, e);
    }

    private static Vector3 JumpAt(ref Record r, float e)
    {
        var p = Vector3.Lerp(r.From, r.To, e);
        // One parabola per jump, peaking at the jump power halfway through each.
        var u = e * r.Jumps;
        var f = u - MathF.Floor(u);
        if (e >= 1f || e <= 0f)
        {
            f = 0f;
        }
        p.Y += r.JumpPower * 4f * f * (1f - f);
        return p;
    }

    // One-axis tweens keep their target in the matching component of To.
    private static float AxisTarget(ref Record r) => Axis(r.To, r.Kind);

    private static float Axis(Vector3 v, TweenKind kind) => kind switch
    {
        TweenKind.MoveX or TweenKind.LocalMoveX or TweenKind.LocalScaleX => v.X,
        TweenKind.MoveY or TweenKind.LocalMoveY or TweenKind.LocalScaleY => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithAxis(Vector3 v, TweenKind kind, float value)
    {
        switch (kind)
        {
            case TweenKind.MoveX:
            case TweenKind.LocalMoveX:
            case TweenKind.LocalScaleX:
                v.X = value;
                break;
            case TweenKind.MoveY:
            case TweenKind.LocalMoveY:
            case TweenKind.LocalScaleY:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
        return v;
    }

    // ---- the pool --------------------------------------------------------------------------------

    private int Allocate(TweenKind kind, float duration, SceneObject? owner)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _records.Length)
            {
                Array.Resize(ref _records, _records.Length * 2);
            }
            slot = _used++;
        }
        ref var r = ref _records[slot];
        var version = r.Version + 1;
        r = default;
        r.Version = version == 0 ? 1 : version;
        r.Alive = true;
        r.Kind = kind;
        r.Owner = owner;
        r.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        r.Ease = Easing.Default;
        r.Loops = 1;
        if (_activeCount == _active.Length)
        {
            Array.Resize(ref _active, _active.Length * 2);
        }
        _active[_activeCount++] = slot;
        _aliveCount++;
        return slot;
    }

    private void Release(int slot)
    {
        ref var r = ref _records[slot];
        if (!r.Alive)
        {
            return;
        }
        r.Alive = false;
        // Drop references so a finished tween keeps nothing alive.
        r.Transform = null;
        r.Fill = null;
        r.Owner = null;
        r.Setter = null;
        r.Getter = null;
        r.Complete = null;
        _aliveCount--;
    }

    private void Compact()
    {
        var write = 0;
        for (var k = 0; k < _activeCount; k++)
        {
            var slot = _active[k];
            if (_records[slot].Alive)
            {
                _active[write++] = slot;
            }
            else
            {
                if (_freeCount == _free.Length)
                {
                    Array.Resize(ref _free, _free.Length * 2);
                }
                _free[_freeCount++] = slot;
            }
        }
        _activeCount = write;
    }

    private struct Record
    {
        public int Version;
        public bool Alive;
        public bool Started;
        public bool HasFrom;
        public bool Unscaled;
        public TweenKind Kind;
        public Ease Ease;
        public RotateMode Mode;
        public LoopType LoopType;
        public int Loops;
        public int LoopsDone;
        public int Jumps;
        public float JumpPower;
        public float Duration;
        public float Elapsed;
        public float Delay;
        public Vector3 From;
        public Vector3 To;
        public Quaternion FromRotation;
        public Quaternion ToRotation;
        public Transform? Transform;
        public IFillTarget? Fill;
        public SceneObject? Owner;
        public Action<float>? Setter;
        public Func<float>? Getter;
        public Action? Complete;
    }
}

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    MoveX,
    MoveY,
    MoveZ,
    LocalMoveX,
    LocalMoveY,
    LocalMoveZ,
    Scale,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    LocalRotation,
    Rotation,
    Jump,
    Fill,
    Float,
}
