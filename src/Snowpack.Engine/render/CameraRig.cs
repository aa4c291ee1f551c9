namespace Snowpack.Platform;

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
