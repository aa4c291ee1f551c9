using System.Numerics;

namespace Snowpack.Platform;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under a parent. World values
/// are cached and recomputed only after something up the chain moved, so the many static zones
/// of a level cost nothing per physics step.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private bool _worldDirty = true;
    // The world rotation is stale too, not only the position. A move (a body pushed, a racer
    // walking) or a rescale (a growing ball) changes no rotation down the chain, and working one
    // out again costs a quaternion product and a square root. Always set with _worldDirty; a
    // turned transform has a turned subtree, as a dirty one has a dirty subtree.
    private bool _turnDirty = true;
    // The same for the world scale, which a move leaves as it was; whatever marks the rotation
    // marks the scale too, so a turned transform's scale is always stale with it.
    private bool _scaleDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Quaternion _inverseRotation;
    private bool _inverseValid;

    internal Transform(SceneObject owner) => gameObject = owner;

    /// <summary>The registered colliders on this object, told when <see cref="version"/> moves.</summary>
    internal Collider? Colliders { get; set; }

    public SceneObject gameObject { get; }

    public Transform? parent => _parent;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public IReadOnlyList<Transform> children => _children;

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// Bumped whenever this transform's world placement may have changed since its world values
    /// were last worked out (several changes in between may bump it only once).
    /// </summary>
    public int version { get; private set; }

    /// <summary>Bumped on this transform and everything under it whenever any of them is re-parented: only then can the chain above change.</summary>
    internal int HierarchyVersion { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // Normalising here keeps rounding errors from building up over repeated Rotate calls;
            // the value must have a non-zero length.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkScaled();
        }
    }

    /// <summary>
    /// Reading may give other numbers than were set, for the same rotation: X = -30 reads back as
    /// 330, and (120, 0, 0) as about (60, 180, 180), since ToEuler takes X from an arcsine.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (_parent is null)
            {
                localPosition = value;
                return;
            }
            localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            localRotation = _parent is null ? value : _parent.InverseRotation() * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// The product of the scales up the chain, axis by axis. It ignores rotations between the
    /// levels, so it is only approximate when a rotated child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // Scale, then rotate, then move; InverseTransformPoint undoes these in reverse order.
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inverse = InverseRotation();
        var local = Vector3.Transform(world - _worldPosition, inverse);
        if (_lossyScale == Vector3.One)
        {
            // A division by one gives its dividend back exactly: most parents are unscaled.
            return local;
        }
        return new Vector3(
            _lossyScale.X == 0f ? 0f : local.X / _lossyScale.X,
            _lossyScale.Y == 0f ? 0f : local.Y / _lossyScale.Y,
            _lossyScale.Z == 0f ? 0f : local.Z / _lossyScale.Z);
    }

    /// <summary>
    /// The inverse of the world rotation, kept until that rotation is worked out again: a level's
    /// static parents are asked for it at every placement of every body under them.
    /// </summary>
    private Quaternion InverseRotation()
    {
        Refresh();
        if (!_inverseValid)
        {
            _inverseRotation = Quaternion.Inverse(_worldRotation);
            _inverseValid = true;
        }
        return _inverseRotation;
    }

    /// <summary>
    /// Applies rotation only: neither position nor scale changes the result, so the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>
    /// The delta is in world axes, whatever the rotation of this transform or its parent.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// The new turn is multiplied on the right, so it acts about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(float x, float y, float z) => localRotation = _localRotation * MathEx.Euler(x, y, z);

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - position;
        // A target closer than about 0.00001 units gives no usable direction, so the rotation is
        // left as it was.
        if (dir.LengthSquared() > 1e-10f)
        {
            rotation = MathEx.LookRotation(dir);
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own descendant '{newParent!.gameObject.name}'.");
            }
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(newParent.InverseRotation() * worldRot);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(
                    ps.X == 0f ? 0f : worldScale.X / ps.X,
                    ps.Y == 0f ? 0f : worldScale.Y / ps.Y,
                    ps.Z == 0f ? 0f : worldScale.Z / ps.Z);
            }
        }
        BumpHierarchy();
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children: drawn last, on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        // The parent's list holds at least this transform, so [^1] is valid. Sibling order does
        // not affect placement, so nothing is marked dirty.
        if (_parent is null || _parent._children[^1] == this)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>
    /// Looks at direct children only and returns the first whose name matches exactly.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>
    /// Appends a copy of the child list to the given list; despite the name, no parent link or
    /// child list of this transform changes.
    /// </summary>
    internal void DetachAllChildrenFromList(List<Transform> into) => into.AddRange(_children);

    /// <summary>The children as the list itself: a walk over it needs no boxed enumerator.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Visits the whole subtree, with no early stop as in MarkDirty, because no flag records that a
    /// descendant has already been bumped.
    /// </summary>
    private void BumpHierarchy()
    {
        HierarchyVersion++;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].BumpHierarchy();
        }
    }

    /// <summary>Something that turns or scales the world below: every world value here and under it is stale.</summary>
    private void MarkDirty()
    {
        version++;
        _worldDirty = true;
        _turnDirty = true;
        _scaleDirty = true;
        TouchColliders();
        // Nothing below is told anything but its colliders', so the list cannot change under the walk.
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
        {
            // A dirty child has a dirty subtree (reading any world value below it would have
            // refreshed it), bumped since that subtree was last read: the racer's forty-odd
            // transforms are moved several times a frame, and walking them again buys nothing.
            if (!child._worldDirty)
            {
                child.MarkDirty();
            }
            else if (!child._turnDirty)
            {
                // Bumped and told already as moved or rescaled; now its rotation is stale as well.
                child.MarkTurned();
            }
        }
    }

    /// <summary>A rescale of this transform: world positions and scales here and below are stale, no rotation is.</summary>
    private void MarkScaled()
    {
        version++;
        _worldDirty = true;
        _scaleDirty = true;
        TouchColliders();
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
        {
            if (!child._worldDirty)
            {
                child.MarkScaled();
            }
            else if (!child._scaleDirty)
            {
                child.MarkScaleStale();
            }
        }
    }

    private void MarkScaleStale()
    {
        _scaleDirty = true;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
        {
            if (!child._scaleDirty)
            {
                child.MarkScaleStale();
            }
        }
    }

    /// <summary>A move of this transform alone: the world positions here and below are stale, no rotation or scale is.</summary>
    private void MarkMoved()
    {
        version++;
        _worldDirty = true;
        TouchColliders();
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
        {
            if (!child._worldDirty)
            {
                child.MarkMoved();
            }
        }
    }

    private void MarkTurned()
    {
        _turnDirty = true;
        _scaleDirty = true;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
        {
            if (!child._turnDirty)
            {
                child.MarkTurned();
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void TouchColliders()
    {
        for (var c = Colliders; c is not null; c = c.NextOnTransform)
        {
            c.World!.Touch(c);
        }
    }

    // The clean case is a field test inlined into every world read; only a dirty transform pays a call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_worldDirty)
        {
            Recompute();
        }
    }

    private void Recompute()
    {
        var parent = _parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            if (_turnDirty)
            {
                _worldRotation = _localRotation;
                _inverseValid = false;
            }
            if (_scaleDirty)
            {
                _lossyScale = _localScale;
            }
        }
        else
        {
            parent.Refresh();
            _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._lossyScale, parent._worldRotation);
            // Only a turn up the chain, or of this transform, changes the rotation, and only a
            // turn or a rescale the scale: otherwise they are the same products of the same
            // values, already here.
            if (_turnDirty)
            {
                _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
                _inverseValid = false;
            }
            if (_scaleDirty)
            {
                _lossyScale = parent._lossyScale * _localScale;
            }
        }
        _worldDirty = false;
        _turnDirty = false;
        _scaleDirty = false;
    }
}
