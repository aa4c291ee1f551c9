namespace Snowpack.Platform;

/// <summary>
/// A virtual camera: it moves its own object to <see cref="Follow"/> plus <see cref="offset"/>
/// with a frame-rate-independent spring, and turns it to <see cref="LookAt"/>. It snaps the
/// first time and whenever the follow target changes (a new level's racer), and counts game
/// time, so a paused game holds the view.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Transform? _follow;
    private Vector3 _velocity;
    private bool _snap = true;
    private int _posedFrame = -1;

    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (_follow != value)
            {
                _follow = value;
                _snap = true;
                // A hold watched the old target; a new one is followed from the start.
                holdPosition = false;
            }
        }
    }

    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position (world space): a point down the course rather than the racer itself.</summary>
    public Vector3 lookOffset { get; set; }

    public int priority { get; set; } = 10;

    /// <summary>From the follow target to the camera: world space, or the target's yaw frame when <see cref="offsetInTargetSpace"/>.</summary>
    public Vector3 offset { get; set; } = new(0f, 6f, -8f);

    public bool offsetInTargetSpace { get; set; }

    /// <summary>Spring time in seconds; 0 keeps the camera exactly on its target.</summary>
    public float damping { get; set; } = 0.25f;

    public float fieldOfView { get; set; } = 60f;

    /// <summary>While set the camera stays where it is and only turns to its look-at target (watching a fall from above).</summary>
    public bool holdPosition { get; set; }

    /// <summary>
    /// The camera keeps at least this far from its follow target (0: no limit), so a spring that
    /// lags behind a racer moved towards it never ends inside the racer or its ball.
    /// </summary>
    public float minDistance { get; set; }

    /// <summary>The camera is never inside a solid collider of the world: it rises over a wall instead.</summary>
    public bool avoidSolids { get; set; }

    /// <summary>Half the size of the box the camera keeps clear around itself (its near plane and a margin).</summary>
    public const float Clearance = 0.35f;

    private readonly List<Collider> _hits = new();

    /// <summary>The rig that shows this camera, if any.</summary>
    internal CameraRig? Rig { get; set; }

    public Vector3 Position => transform.position;

    public Quaternion Rotation => transform.rotation;

    /// <summary>Jump to the target at the next update instead of gliding.</summary>
    public void Snap() => _snap = true;

    protected internal override void LateUpdate() => UpdatePose();

    /// <summary>Once per frame; the rig calls it too, so order between the two never matters.</summary>
    internal void UpdatePose()
    {
        var frame = Time.frameCount;
        if (_posedFrame == frame)
        {
            return;
        }
        _posedFrame = frame;
        if (!Engine.Rendered)
        {
            RestUnseen();
            return;
        }
        var t = transform;
        if (_follow is not null && !_follow.gameObject.IsDestroyed)
        {
            var off = offset;
            if (offsetInTargetSpace)
            {
                var yaw = MathEx.ToEuler(_follow.rotation).Y;
                off = Vector3.Transform(off, MathEx.Euler(0f, yaw, 0f));
            }
            var target = _follow.position + off;
            if (_snap || damping <= 0f)
            {
                t.position = target;
                _velocity = Vector3.Zero;
            }
            else if (holdPosition)
            {
                _velocity = Vector3.Zero;
            }
            else
            {
                t.position = MathEx.SmoothDamp(t.position, target, ref _velocity, damping, Time.deltaTime);
            }
            _snap = false;
            // A rig's camera that is not on screen skips the clearance queries; it is kept clear
            // again from the first frame the rig starts blending to it.
            if (!holdPosition && (Rig is null || Rig.Shows(this)))
            {
                t.position = KeepClear(t.position, _follow, off);
            }
        }
        if (LookAt is not null && !LookAt.gameObject.IsDestroyed)
        {
            t.LookAt(LookAt.position + lookOffset);
        }
    }

    /// <summary>
    /// No one draws the frames: the pose is skipped, but not the one thing its clearance queries
    /// do to the world, bringing moved colliders into the grid at this point of the frame. Where
    /// they are filed then orders later queries, and a race must not depend on whether it is drawn.
    /// </summary>
    private void RestUnseen()
    {
        if (_follow is null || _follow.gameObject.IsDestroyed)
        {
            return;
        }
        _snap = false;
        if (avoidSolids && !holdPosition && (Rig is null || Rig.Shows(this)))
        {
            Engine.Physics.SyncPending();
        }
    }

    /// <summary>The camera's collision rule: out of the follow target's reach, then over any solid it would sit in.</summary>
    private Vector3 KeepClear(Vector3 position, Transform follow, Vector3 offset)
    {
        var from = follow.position;
        if (minDistance > 0f)
        {
            var away = position - from;
            var length = away.Length();
            if (length < minDistance)
            {
                var dir = length > 1e-4f ? away / length : (offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : Vector3.UnitY);
                position = from + dir * minDistance;
            }
        }
        if (avoidSolids)
        {
            // A few rounds: rising over one wall may put the camera into a taller one beside it.
            for (var round = 0; round < 3; round++)
            {
                var top = float.NegativeInfinity;
                Engine.Physics.OverlapBox(position, new Vector3(Clearance), _hits, includeTriggers: false);
                foreach (var hit in _hits)
                {
                    if (!hit.transform.IsChildOf(follow))
                    {
                        top = MathF.Max(top, hit.bounds.max.Y);
                    }
                }
                _hits.Clear();
                if (float.IsNegativeInfinity(top))
                {
                    break;
                }
                position.Y = top + Clearance + 0.05f;
            }
        }
        return position;
    }
}
