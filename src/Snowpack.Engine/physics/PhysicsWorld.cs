namespace Snowpack.Platform;

/// <summary>
/// Bodies, colliders and trigger events, stepped by the engine after every FixedUpdate.
/// <para>
/// Ground or wall: a solid collider that no body carries is level geometry. For a body whose
/// feet (the bottom of its solid colliders, or its position when it has none) are at height f,
/// such a collider is ground when it is <see cref="Collider.walkable"/> and its top is at most
/// f + <see cref="StepHeight"/>; otherwise it is a wall. The body stands on the highest ground
/// whose x/z footprint holds the centre of the body, and walls push it out sideways along x or
/// z. Spheres count as their boxes here. Solid colliders carried by bodies do not block each
/// other: racers meet through their triggers.
/// </para>
/// <para>
/// One step: bring collider boxes up to date, move bodies (pending moves, push-out, ground,
/// gravity), find overlapping pairs with a trigger on either side and a body on at least one,
/// diff them against the last step, then deliver enter/stay/exit. Callbacks run last, from a
/// list built before the first one, so they may destroy, disable, move or add anything.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float Epsilon = 1e-4f;
    private const int PushPasses = 4;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dynamic = new();
    // Filled from every transform move of a racer: the wrapped entries store without a covariance check.
    private readonly ColliderBuffer _touched = new();
    private readonly ColliderBuffer _deferred = new();
    private readonly List<Body> _bodies = new();
    private readonly ColliderGrid _grid = new();
    private readonly PairTable<Pair> _pairs = new();
    // Pairs seen so far this step; when it is all of them, none ended.
    private int _pairsSeen;
    // Whether a trigger callback has run since the last liveness check of the event being sent.
    private bool _calledSinceCheck;
    private readonly List<TriggerEvent> _events = new();
    private readonly ColliderBuffer _candidates = new();
    private readonly DynamicSweep _sweep = new();
    private int _nextId;
    private int _bodyEpoch;
    private int _syncedEpoch = -1;
    private int _queryStamp;
    private int _step;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>Vertical acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = -9.81f;

    /// <summary>How far above its feet a body steps onto a surface; anything taller is a wall.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Physics steps run so far.</summary>
    internal int StepCount => _step;

    internal int ColliderCount => _colliders.Count;

    internal int BodyCount => _bodies.Count;

    /// <summary>Whether a sync before the move may leave the bounds of triggers carried by bodies to the sync after it; tests turn it off to compare.</summary>
    internal bool DeferCarriedTriggers { get; set; } = true;

    /// <summary>Up to how many colliders carried by bodies the pairs among them are found by index rather than by the sweep; for tests that compare.</summary>
    internal int PairsByIndexUpTo
    {
        get => _sweep.DirectUpTo;
        set => _sweep.DirectUpTo = value;
    }

    /// <summary>Whether the step may keep a body's grid queries from step to step; tests turn it off to compare.</summary>
    internal bool ReuseQueries
    {
        get => _grid.Reuse;
        set => _grid.Reuse = value;
    }

    // ---- registration (from the colliders' and bodies' activation) -------------------------

    internal void Register(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }
        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        c.World = this;
        var t = c.CachedTransform!;
        c.NextOnTransform = t.Colliders;
        t.Colliders = c;
        Touch(c);
    }

    /// <summary>Puts <paramref name="c"/> on the list the next sync brings up to date.</summary>
    internal void Touch(Collider c)
    {
        if (!c.Queued && c.Slot >= 0)
        {
            c.Queued = true;
            _touched.Add(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0)
        {
            return;
        }
        SwapRemove(_colliders, c.Slot, static (x, i) => x.Slot = i);
        c.Slot = -1;
        Unlink(c);
        if (c.DynamicSlot >= 0)
        {
            SwapRemove(_dynamic, c.DynamicSlot, static (x, i) => x.DynamicSlot = i);
            c.DynamicSlot = -1;
        }
        _grid.Remove(c);
        c.BodyRef = null;
        // Every pair recorded with the old epoch is now stale: it ends without an exit, and an
        // overlap after re-enabling is a fresh enter.
        c.Epoch++;
    }

    private static void Unlink(Collider c)
    {
        var t = c.CachedTransform!;
        if (t.Colliders == c)
        {
            t.Colliders = c.NextOnTransform;
        }
        else
        {
            for (var p = t.Colliders; p is not null; p = p.NextOnTransform)
            {
                if (p.NextOnTransform == c)
                {
                    p.NextOnTransform = c.NextOnTransform;
                    break;
                }
            }
        }
        c.NextOnTransform = null;
    }

    internal void Register(Body b)
    {
        if (b.Slot >= 0)
        {
            return;
        }
        b.Slot = _bodies.Count;
        _bodies.Add(b);
        _bodyEpoch++;
    }

    internal void Unregister(Body b)
    {
        if (b.Slot < 0)
        {
            return;
        }
        SwapRemove(_bodies, b.Slot, static (x, i) => x.Slot = i);
        b.Slot = -1;
        _bodyEpoch++;
    }

    private static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        var last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }
        list.RemoveAt(last);
    }

    // ---- the step ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (++_step == 1)
        {
            // Sized for a level's worth of overlaps, so they do not grow mid-race the first time
            // a ball sweeps through a crowd of zones. Here rather than in the constructor: the
            // level checks make engines that never step.
            _pairs.EnsureCapacity(256);
            _events.EnsureCapacity(256);
            _candidates.EnsureCapacity(64);
            _touched.EnsureCapacity(256);
            _deferred.EnsureCapacity(64);
        }
        SyncColliders();
        MoveBodies(dt);
        SyncDynamic();
        FindPairs();
        EndMissingPairs();
        Dispatch();
    }
}
