using System.Runtime.InteropServices;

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
public sealed class PhysicsWorld
{
    private const float Epsilon = 1e-4f;
    private const int PushPasses = 4;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _dynamic = new();
    private readonly List<Body> _bodies = new();
    private readonly ColliderGrid _grid = new();
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<long> _ended = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly ColliderBuffer _candidates = new();
    private int _nextId;
    private int _bodyEpoch;
    private int _queryStamp;
    private int _step;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>Vertical acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = -9.81f;

    /// <summary>How far above its feet a body steps onto a surface; anything taller is a wall.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _step;

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    private enum Phase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int EpochA;
        public int EpochB;
        public int LastStep;
    }

    private readonly struct TriggerEvent
    {
        public TriggerEvent(Collider a, int epochA, Collider b, int epochB, Phase phase)
        {
            A = a;
            B = b;
            EpochA = epochA;
            EpochB = epochB;
            Phase = phase;
        }

        public Collider A { get; }

        public Collider B { get; }

        public int EpochA { get; }

        public int EpochB { get; }

        public Phase Phase { get; }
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
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0)
        {
            return;
        }
        SwapRemove(_colliders, c.Slot, static (x, i) => x.Slot = i);
        c.Slot = -1;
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
            _ended.EnsureCapacity(64);
            _events.EnsureCapacity(256);
            _candidates.EnsureCapacity(64);
        }
        SyncColliders();
        MoveBodies(dt);
        SyncDynamic();
        FindPairs();
        EndMissingPairs();
        Dispatch();
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var moved = c.Sync(_bodyEpoch);
            if (c.BodyRef is not null)
            {
                if (c.DynamicSlot < 0)
                {
                    _grid.Remove(c);
                    c.DynamicSlot = _dynamic.Count;
                    _dynamic.Add(c);
                }
            }
            else
            {
                if (c.DynamicSlot >= 0)
                {
                    SwapRemove(_dynamic, c.DynamicSlot, static (x, j) => x.DynamicSlot = j);
                    c.DynamicSlot = -1;
                }
                if (moved || !c.InGrid)
                {
                    _grid.Place(c);
                }
            }
        }
    }

    private void SyncDynamic()
    {
        for (var i = 0; i < _dynamic.Count; i++)
        {
            _dynamic[i].Sync(_bodyEpoch);
        }
    }

    private void MoveBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].HasShape = false;
        }
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (c.isTrigger)
            {
                continue;
            }
            var b = c.BodyRef!;
            b.Shape = b.HasShape ? b.Shape.Encapsulate(c.CachedBounds) : c.CachedBounds;
            b.HasShape = true;
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic)
            {
                if (b.HasMove)
                {
                    b.HasMove = false;
                    b.transform.position = b.MoveTarget;
                }
                b.IsGrounded = false;
                b.Ground = null;
                b.GroundY = float.NegativeInfinity;
                continue;
            }
            MoveBody(b, dt);
        }
    }

    private void MoveBody(Body b, float dt)
    {
        var t = b.transform;
        var pos = t.position;
        var target = b.HasMove ? b.MoveTarget : pos;
        b.HasMove = false;
        var v = b.velocity;
        target.X += v.X * dt;
        target.Z += v.Z * dt;

        var before = b.HasShape ? b.Shape : new Bounds(pos, Vector3.Zero);
        var box = before.Translate(target - pos);
        var feet = box.min.Y;

        PushOut(before, ref box, ref v, feet);

        var found = FindGround(box.center, feet + StepHeight, out var top, out var ground);
        var newFeet = feet;
        var grounded = false;
        if (found && v.Y <= 0f && (feet <= top + Epsilon || (b.IsGrounded && feet - top <= StepHeight)))
        {
            // On the surface, a step below it, or walking down onto a slightly lower one.
            newFeet = top;
            v.Y = 0f;
            grounded = true;
        }
        else
        {
            if (b.useGravity)
            {
                v.Y += Gravity * dt;
            }
            newFeet = feet + v.Y * dt;
            if (found && newFeet <= top)
            {
                newFeet = top;
                v.Y = 0f;
                grounded = true;
            }
        }

        b.IsGrounded = grounded;
        b.Ground = found ? ground : null;
        b.GroundY = found ? top : float.NegativeInfinity;
        b.velocity = v;

        var final = pos + (box.center - before.center) + new Vector3(0f, newFeet - feet, 0f);
        if (final != pos)
        {
            t.position = final;
        }
    }

    /// <summary>
    /// Pushes the box sideways out of walls. The step's move is taken along x, then along z,
    /// and a wall entered by one of them sends the box back across the face it came through:
    /// a body sliding along a wall of several boxes never catches on a seam, and a thin wall
    /// is not crossed. Whatever still overlaps (a wall moved into the body, a teleport) leaves
    /// by the shortest way along x or z.
    /// </summary>
    private void PushOut(Bounds before, ref Bounds box, ref Vector3 v, float feet)
    {
        var move = box.center - before.center;
        _candidates.Clear();
        _grid.Query(before.Encapsulate(box), ++_queryStamp, _candidates);
        var maxWallFeet = feet + StepHeight;

        var beforeX = before.Translate(new Vector3(0f, move.Y, 0f));
        var cur = beforeX.Translate(new Vector3(move.X, 0f, 0f));
        if (move.X != 0f)
        {
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (IsWall(_candidates[i], cur, maxWallFeet, out var wall) && !wall.Intersects(beforeX))
                {
                    cur = cur.Translate(new Vector3(move.X > 0f ? wall.min.X - cur.max.X : wall.max.X - cur.min.X, 0f, 0f));
                    v.X = 0f;
                }
            }
        }
        var beforeZ = cur;
        cur = cur.Translate(new Vector3(0f, 0f, move.Z));
        if (move.Z != 0f)
        {
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (IsWall(_candidates[i], cur, maxWallFeet, out var wall) && !wall.Intersects(beforeZ))
                {
                    cur = cur.Translate(new Vector3(0f, 0f, move.Z > 0f ? wall.min.Z - cur.max.Z : wall.max.Z - cur.min.Z));
                    v.Z = 0f;
                }
            }
        }

        for (var pass = 0; pass < PushPasses; pass++)
        {
            var pushed = false;
            if (pass > 0)
            {
                // The box moved outside the swept region: look again around where it is now.
                _candidates.Clear();
                _grid.Query(cur, ++_queryStamp, _candidates);
            }
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (IsWall(_candidates[i], cur, maxWallFeet, out var wall))
                {
                    cur = cur.Translate(ShortestPush(cur, wall));
                    pushed = true;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
        _candidates.Clear();
        box = cur;
    }

    private static bool IsWall(Collider s, Bounds box, float maxWalkableTop, out Bounds wall)
    {
        wall = s.CachedBounds;
        return !s.isTrigger && wall.Intersects(box) && !(s.walkable && wall.max.Y <= maxWalkableTop);
    }

    private static Vector3 ShortestPush(Bounds box, Bounds wall)
    {
        var left = wall.min.X - box.max.X;
        var right = wall.max.X - box.min.X;
        var back = wall.min.Z - box.max.Z;
        var front = wall.max.Z - box.min.Z;
        var dx = -left < right ? left : right;
        var dz = -back < front ? back : front;
        return MathF.Abs(dx) <= MathF.Abs(dz) ? new Vector3(dx, 0f, 0f) : new Vector3(0f, 0f, dz);
    }

    /// <summary>Highest walkable solid top at or below <paramref name="maxTop"/> whose footprint holds the point.</summary>
    private bool FindGround(Vector3 point, float maxTop, out float top, out Collider? ground)
    {
        top = float.NegativeInfinity;
        ground = null;
        _candidates.Clear();
        _grid.Query(new Bounds(point, Vector3.Zero), ++_queryStamp, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            if (s.isTrigger || !s.walkable)
            {
                continue;
            }
            var sb = s.CachedBounds;
            var y = sb.max.Y;
            if (y <= maxTop && y > top && sb.ContainsXZ(point))
            {
                top = y;
                ground = s;
            }
        }
        _candidates.Clear();
        return ground is not null;
    }

    private void FindPairs()
    {
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var d = _dynamic[i];
            var box = d.CachedBounds;
            _candidates.Clear();
            _grid.Query(box, ++_queryStamp, _candidates);
            for (var k = 0; k < _candidates.Count; k++)
            {
                var s = _candidates[k];
                if ((d.isTrigger || s.isTrigger) && d.OverlapsShape(s))
                {
                    Touch(d, s);
                }
            }
            for (var j = i + 1; j < _dynamic.Count; j++)
            {
                var e = _dynamic[j];
                if (e.BodyRef != d.BodyRef && (d.isTrigger || e.isTrigger) && d.OverlapsShape(e))
                {
                    Touch(d, e);
                }
            }
        }
        _candidates.Clear();
    }

    private void Touch(Collider a, Collider b)
    {
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var exists);
        if (exists && pair.EpochA == pair.A.Epoch && pair.EpochB == pair.B.Epoch)
        {
            if (pair.LastStep != _step)
            {
                pair.LastStep = _step;
                _events.Add(new TriggerEvent(pair.A, pair.EpochA, pair.B, pair.EpochB, Phase.Stay));
            }
            return;
        }
        // New, or left over from before one side was switched off: a fresh enter.
        pair.A = a;
        pair.B = b;
        pair.EpochA = a.Epoch;
        pair.EpochB = b.Epoch;
        pair.LastStep = _step;
        _events.Add(new TriggerEvent(a, a.Epoch, b, b.Epoch, Phase.Enter));
    }

    private void EndMissingPairs()
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.LastStep == _step)
            {
                continue;
            }
            _ended.Add(key);
            if (pair.EpochA == pair.A.Epoch && pair.EpochB == pair.B.Epoch)
            {
                _events.Add(new TriggerEvent(pair.A, pair.EpochA, pair.B, pair.EpochB, Phase.Exit));
            }
        }
        for (var i = 0; i < _ended.Count; i++)
        {
            _pairs.Remove(_ended[i]);
        }
        _ended.Clear();
    }

    private void Dispatch()
    {
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!Live(e.A, e.EpochA) || !Live(e.B, e.EpochB))
                {
                    continue;
                }
                Send(e, e.A, e.B);
                Send(e, e.B, e.A);
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private static void Send(in TriggerEvent e, Collider self, Collider other)
    {
        var list = self.gameObject.ComponentList;
        // Components added by a callback hear from the next step on.
        var count = list.Count;
        for (var k = 0; k < count; k++)
        {
            if (!Live(e.A, e.EpochA) || !Live(e.B, e.EpochB))
            {
                return;
            }
            var comp = list[k];
            if (!comp.EnabledNotified || comp.State == LifeState.Destroyed)
            {
                continue;
            }
            switch (e.Phase)
            {
                case Phase.Enter:
                    comp.OnTriggerEnter(other);
                    break;
                case Phase.Stay:
                    comp.OnTriggerStay(other);
                    break;
                default:
                    comp.OnTriggerExit(other);
                    break;
            }
        }
    }

    /// <summary>Registered with the same epoch, and neither it nor a parent is on its way out.</summary>
    private static bool Live(Collider c, int epoch)
    {
        if (c.Slot < 0 || c.Epoch != epoch)
        {
            return false;
        }
        for (var t = c.CachedTransform; t is not null; t = t.parent)
        {
            var obj = t.gameObject;
            if (obj.DestroyQueued || obj.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    // ---- queries -------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the active colliders whose volume
    /// overlaps the box; returns how many.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncColliders();
        var box = Bounds.FromCenterExtents(center, Vector3.Abs(halfExtents));
        _candidates.Clear();
        _grid.Query(box, ++_queryStamp, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if ((includeTriggers || !c.isTrigger) && c.OverlapsBox(box))
            {
                results.Add(c);
            }
        }
        _candidates.Clear();
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if ((includeTriggers || !c.isTrigger) && c.OverlapsBox(box))
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    /// <summary>Straight down from <paramref name="point"/>: the highest walkable level surface at or below it.</summary>
    public bool GroundHeight(Vector3 point, out float y) => GroundHeight(point, out y, out _);

    public bool GroundHeight(Vector3 point, out float y, out Collider? ground)
    {
        SyncColliders();
        var found = FindGround(point, point.Y + Epsilon, out y, out ground);
        if (!found)
        {
            y = float.NegativeInfinity;
        }
        return found;
    }
}
