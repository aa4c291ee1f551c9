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
            t.LookAt(LookAt.position);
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

/// <summary>
/// The main camera: shows <see cref="cam1"/>, or <see cref="cam2"/> while the
/// <see cref="Animator"/> on the rig's object has its "enemyWin" flag set, blending between
/// the two over <see cref="blendSeconds"/> of game time. The renderer draws from
/// <see cref="Position"/>, <see cref="Rotation"/> and <see cref="FieldOfView"/>.
/// </summary>
public sealed class CameraRig : Component
{
    public const string SecondCameraFlag = "enemyWin";

    private Animator? _animator;

    private VirtualCamera? _cam1;
    private VirtualCamera? _cam2;

    public VirtualCamera? cam1
    {
        get => _cam1;
        set => _cam1 = Adopt(_cam1, value);
    }

    public VirtualCamera? cam2
    {
        get => _cam2;
        set => _cam2 = Adopt(_cam2, value);
    }

    private VirtualCamera? Adopt(VirtualCamera? old, VirtualCamera? cam)
    {
        if (old is not null && old.Rig == this)
        {
            old.Rig = null;
        }
        if (cam is not null)
        {
            cam.Rig = this;
        }
        return cam;
    }

    /// <summary>Whether <paramref name="cam"/> is on screen or being blended to: the view is all cam1 only at a blend of 0 with cam1 active, all cam2 only at 1 with cam2 active.</summary>
    internal bool Shows(VirtualCamera cam)
    {
        var active = ActiveCamera;
        if (cam == _cam1 && cam != _cam2)
        {
            return active == cam || Blend < 1f;
        }
        if (cam == _cam2 && cam != _cam1)
        {
            return active == cam || Blend > 0f;
        }
        return true;
    }

    public float blendSeconds { get; set; } = 1f;

    /// <summary>0 shows cam1, 1 shows cam2; it moves towards the active camera in LateUpdate.</summary>
    public float Blend { get; private set; }

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    private Vector3 _facingFor = new(float.NaN);
    private Quaternion _facing = Quaternion.Identity;
    private Quaternion _facingAway = Quaternion.Identity;

    /// <summary>
    /// The upright rotation that looks along the view (<paramref name="away"/>: against it), for
    /// name tags and bubbles that turn to the camera: worked out once per view, not per tag.
    /// </summary>
    public Quaternion Facing(bool away)
    {
        var forward = Forward;
        if (forward != _facingFor)
        {
            _facingFor = forward;
            _facing = MathEx.LookRotation(forward);
            _facingAway = MathEx.LookRotation(-forward);
        }
        return away ? _facingAway : _facing;
    }

    public float FieldOfView { get; private set; } = 60f;

    public Animator? animator => _animator is { IsDestroyed: false } ? _animator : _animator = GetComponent<Animator>();

    public VirtualCamera? ActiveCamera => cam2 is not null && animator is { } a && a.GetBool(SecondCameraFlag) ? cam2 : cam1;

    /// <summary>Skip the blend: show the active camera at once.</summary>
    public void SnapBlend()
    {
        Blend = ActiveCamera == cam2 && cam2 is not null ? 1f : 0f;
        Pose();
    }

    protected internal override void LateUpdate()
    {
        var target = ActiveCamera == cam2 && cam2 is not null ? 1f : 0f;
        var step = blendSeconds <= 0f ? 1f : Time.deltaTime / blendSeconds;
        Blend = MathEx.MoveTowards(Blend, target, step);
        Pose();
    }

    private void Pose()
    {
        cam1?.UpdatePose();
        cam2?.UpdatePose();
        var a = cam1 ?? cam2;
        var b = cam2 ?? cam1;
        if (a is null || b is null || !Engine.Rendered)
        {
            return;
        }
        // Eased, so the view leaves one camera and settles on the other without a jolt.
        var w = Easing.Evaluate(Ease.InOutSine, Blend);
        Position = Vector3.Lerp(a.Position, b.Position, w);
        Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, w);
        FieldOfView = MathEx.Lerp(a.fieldOfView, b.fieldOfView, w);
    }
}
