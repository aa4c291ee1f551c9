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
public sealed partial class TweenRunner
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
    internal int Capacity => _records.Length;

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

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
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
}
