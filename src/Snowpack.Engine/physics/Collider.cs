using System.Runtime.CompilerServices;

namespace Snowpack.Platform;

/// <summary>
/// A volume in the physics world. A trigger only reports overlaps; a solid collider that no
/// <see cref="Body"/> carries is level geometry: a body stands on it or is pushed out of it
/// (see <see cref="PhysicsWorld"/> for the ground-or-wall rule). The collider counts while
/// it is enabled and its object is active; switching it off drops its overlaps silently.
/// </summary>
public abstract class Collider : Component, IActivationListener
{
    // What the step reads of every collider it passes, kept side by side: a step reads a few dozen
    // colliders scattered over the heap, and each cache line it need not fetch is time saved.
    private StepFields _hot = new() { Walkable = true };

    // Bookkeeping owned by PhysicsWorld. Kept here so the step touches no dictionaries per collider.
    internal int Id;
    internal int Epoch;
    internal int Slot = -1;
    internal int DynamicSlot = -1;
    internal int QueryStamp;
    internal bool InGrid;
    internal sbyte GridLevel;
    internal int CellX0;
    internal int CellZ0;
    internal int CellX1;
    internal int CellZ1;
    internal Transform? CachedTransform;
    internal Body? BodyRef;
    // The trigger query of a collider carried by a body, made when it first is.
    internal GridQuery? Near;
    // The world's list of colliders to bring up to date at the next sync: a collider goes on it
    // when its transform's version moves, its shape changes or it registers, so a sync costs
    // what moved rather than every zone of the level.
    internal PhysicsWorld? World;
    internal bool Queued;
    // Carried by a body and a trigger: its bounds wait for the step's sync after the move (see PhysicsWorld.Defer).
    internal bool Deferred;
    internal Collider? NextOnTransform;
    // Which of its object's components hear triggers, gathered from the first ListenersOf of
    // them (an object's component list only grows); ListenerCount -1 when more than fit.
    internal int ListenersOf = -1;
    internal int ListenerCount;
    internal ListenerSlots Listeners;
    // The trigger hooks those listeners override between them.
    internal ComponentHooks ListenerHooks;
    // When its parents were last all found alive: the engine's destroy marks and its transform's
    // hierarchy version then. Either moving sends the next check up the parents again.
    internal long ChainLiveMarks = -1;
    internal int ChainLiveHierarchy;
    private int _seenVersion = -1;
    private int _seenBodyEpoch = -1;
    private int _seenHierarchy;
    private bool _shapeDirty = true;

    // The shape's centre turned and scaled into the world (its offset from the object's
    // position), and the world turn and scale it was worked out for: a racer runs straight
    // more often than it turns, and the turn is most of the work of placing the shape.
    private bool _offsetKept;
    private Quaternion _offsetTurn;
    private Vector3 _offsetScale;
    private Vector3 _offset;

    private protected Collider(bool isSphere) => _hot.IsSphere = isSphere;

    /// <summary>Which of the two shapes this is, so the step's overlap tests need neither a virtual call nor a type check.</summary>
    internal bool IsSphere => _hot.IsSphere;

    public bool isTrigger
    {
        get => _hot.IsTrigger;
        set => _hot.IsTrigger = value;
    }

    /// <summary>
    /// Whether a body may stand on this collider when its top is within a step of the body's
    /// feet. Walls are usually taller than a step anyway; clear this for low kerbs and fences
    /// that must block rather than be stepped onto.
    /// </summary>
    public bool walkable
    {
        get => _hot.Walkable;
        set => _hot.Walkable = value;
    }

    /// <summary>The nearest active <see cref="Platform.Body"/> on this object or a parent, or null.</summary>
    public Body? attachedBody => FindBody(transform);

    /// <summary>World-space box around the collider (rotated boxes: the box of their corners).</summary>
    public Bounds bounds
    {
        get
        {
            // Outside a step the cache may lag a move; compute afresh rather than disturb it.
            if (CachedTransform is null || CachedTransform.version != _seenVersion || _shapeDirty)
            {
                return ComputeBounds(transform);
            }
            return _hot.Bounds;
        }
    }

    internal Bounds CachedBounds => _hot.Bounds;

    internal abstract Bounds ComputeBounds(Transform t);

    internal abstract bool OverlapsBox(Bounds box);

    /// <summary>Whether the two shapes share volume, by their bounds as last synced.</summary>
    internal bool OverlapsShape(Collider other)
    {
        // The kinds are fixed at construction, so the casts cannot be wrong.
        if (IsSphere)
        {
            var sphere = Unsafe.As<SphereCollider>(this);
            return other.IsSphere ? sphere.OverlapsSphere(Unsafe.As<SphereCollider>(other)) : sphere.OverlapsBox(other.CachedBounds);
        }
        return other.IsSphere ? Unsafe.As<SphereCollider>(other).OverlapsBox(CachedBounds) : CachedBounds.Intersects(other.CachedBounds);
    }

    /// <summary>
    /// Where the shape's local <paramref name="centre"/> lies in the world: the sum
    /// <see cref="Transform.TransformPoint"/> makes, with its turned part kept while the world
    /// turn and scale stay the same to the bit (a turn whose zeros differ only in sign may give a
    /// zero of the other sign).
    /// </summary>
    private protected Vector3 WorldCentre(Transform t, Vector3 centre)
    {
        var position = t.position;
        var rotation = t.rotation;
        var scale = t.lossyScale;
        if (!_offsetKept || !MathEx.SameBits(rotation, _offsetTurn) || !MathEx.SameBits(scale, _offsetScale))
        {
            _offset = Vector3.Transform(centre * scale, rotation);
            _offsetTurn = rotation;
            _offsetScale = scale;
            _offsetKept = true;
        }
        return position + _offset;
    }

    protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        // The centre may be another one now.
        _offsetKept = false;
        World?.Touch(this);
    }

    /// <summary>Brings bounds and body attachment up to date; true when the bounds changed.</summary>
    internal bool Sync(int bodyEpoch)
    {
        var t = CachedTransform!;
        var moved = SyncBounds();
        if (t.HierarchyVersion != _seenHierarchy || bodyEpoch != _seenBodyEpoch)
        {
            // Only a re-parent up the chain or adding or removing a body can make the body up the
            // chain a different one; a move cannot, and racers move every step.
            BodyRef = FindBody(t);
            _seenBodyEpoch = bodyEpoch;
            _seenHierarchy = t.HierarchyVersion;
        }
        return moved;
    }

    /// <summary>Brings the bounds alone up to date; true when they changed.</summary>
    internal bool SyncBounds()
    {
        var t = CachedTransform!;
        var version = t.version;
        var moved = false;
        if (version != _seenVersion || _shapeDirty)
        {
            var b = ComputeBounds(t);
            moved = b != _hot.Bounds;
            _hot.Bounds = b;
            _shapeDirty = false;
        }
        _seenVersion = version;
        return moved;
    }

    /// <summary>Whether a sync now would find the same body up the chain as the last one did.</summary>
    internal bool SameBody(int bodyEpoch) => CachedTransform!.HierarchyVersion == _seenHierarchy && bodyEpoch == _seenBodyEpoch;

    internal void GatherListeners(List<Component> list, int count)
    {
        var n = 0;
        var heard = ComponentHooks.None;
        for (var k = 0; k < count; k++)
        {
            var hooks = list[k].Hooks;
            if ((hooks & ComponentHooks.Triggers) == 0)
            {
                continue;
            }
            heard |= hooks;
            if (n == -1)
            {
                continue;
            }
            if (n == ListenerSlots.Length)
            {
                n = -1;
                continue;
            }
            Listeners[n++] = k;
        }
        ListenerCount = n;
        ListenerHooks = heard;
        ListenersOf = count;
    }

    private static Body? FindBody(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var list = p.gameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Body b && b.Registered)
                {
                    return b;
                }
            }
        }
        return null;
    }

    void IActivationListener.OnActivated()
    {
        CachedTransform = transform;
        // Forget what was seen before: bounds and body are looked up afresh.
        _shapeDirty = true;
        _seenBodyEpoch = -1;
        Engine.Physics.Register(this);
    }

    void IActivationListener.OnDeactivated() => Engine.Physics.Unregister(this);

    /// <summary>A collider's bounds and the flags read with them.</summary>
    private struct StepFields
    {
        public Bounds Bounds;
        public bool IsTrigger;
        public bool Walkable;
        public bool IsSphere;
    }
}

/// <summary>Room for the indices of a few trigger listeners, inside the collider.</summary>
[System.Runtime.CompilerServices.InlineArray(Length)]
internal struct ListenerSlots
{
    public const int Length = 4;

    private int _first;
}
