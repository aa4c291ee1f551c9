namespace Snowpack.Platform;

/// <summary>
/// A body the physics step moves. A non-kinematic body is pushed out of walls, stands on the
/// highest walkable surface under it and falls where there is none. A kinematic body goes
/// where tweens, paths and parents put it. Either kind makes its colliders (those on its
/// object and its children) report trigger overlaps.
/// </summary>
public sealed class Body : Component, IActivationListener
{
    private bool _isKinematic;
    private Vector3 _velocity;

    internal int Slot = -1;
    // Its object's transform, which never changes: the step reads it without the hop through the object.
    internal Transform? CachedTransform;
    internal bool HasMove;
    internal Vector3 MoveTarget;
    internal bool HasShape;
    internal Bounds Shape;

    // The step's two grid queries for this body, each kept while the body stays in the same cells.
    internal readonly GridQuery Swept = new();
    internal readonly GridQuery Below = new();

    /// <summary>Moved only by tweens, paths, parents and <see cref="MovePosition"/>; no push-out, no gravity.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                IsGrounded = false;
            }
        }
    }

    public bool useGravity { get; set; } = true;

    /// <summary>World units per second. y is the fall speed; x and z drift the body, zero unless set.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Stood on a surface at the end of the last step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Top of the surface under the body at the last step; negative infinity over a gap and for kinematic bodies.</summary>
    public float GroundY { get; internal set; } = float.NegativeInfinity;

    /// <summary>The collider the body stood on at the last step, if any.</summary>
    public Collider? Ground { get; internal set; }

    /// <summary>
    /// Where the body will be after the next step's move: the pending <see cref="MovePosition"/>
    /// target, else the object's position. Build the next move from this, not from the
    /// transform, so two frames without a physics step between them both count.
    /// </summary>
    public Vector3 position => HasMove ? MoveTarget : transform.position;

    /// <summary>Moves the body to <paramref name="worldPosition"/> in the next physics step (a later call replaces an earlier one).</summary>
    public void MovePosition(Vector3 worldPosition)
    {
        MoveTarget = worldPosition;
        HasMove = true;
    }

    internal bool Registered => Slot >= 0;

    void IActivationListener.OnActivated()
    {
        CachedTransform = transform;
        Engine.Physics.Register(this);
    }

    void IActivationListener.OnDeactivated()
    {
        HasMove = false;
        Engine.Physics.Unregister(this);
    }
}
