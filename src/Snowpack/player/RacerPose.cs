namespace Snowpack;

/// <summary>
/// Bends the racer's primitive body from its animator: walking while it rolls or pushes the
/// ball, leaning into a big ball, gliding on ice, crouching on skis, flying, riding an
/// elevator, lying on its back after a knock-over and cheering at the finish. The animator
/// holds no clips, so this is the character's animation; it only turns joints.
/// </summary>
public sealed class RacerPose : Component
{
    public Transform? body;
    public Transform? torso;
    public Transform? head;
    public Transform? armL;
    public Transform? armR;
    public Transform? legL;
    public Transform? legR;

    /// <summary>Walk cycles per second at full stride.</summary>
    public float stepRate = 2.4f;

    private Animator? _anim;
    private RaceRecovery? _recovery;
    private float _phase;
    private RacerPoseKind _chosen;
    private int _chosenVersion = -1;

    /// <summary>Degrees a second the racer turns head over heels while it tumbles into the water.</summary>
    public float tumbleRate = 600f;

    // The angles each joint was last given, so a joint whose pose holds still is not turned
    // again: most poses move two or three joints, and each turn costs a rotation from angles
    // plus a re-dirtied subtree. Order: body, torso, head, armL, armR, legL, legR.
    private readonly JointAngles[] _set = new JointAngles[7];

    private struct JointAngles
    {
        public float X;
        public float Z;
        public Quaternion Rotation;
    }

    /// <summary>The pose chosen last frame, for tests and the renderer's extras (not kept while no one draws the game).</summary>
    public RacerPoseKind Current { get; private set; }

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        _recovery = GetComponent<RaceRecovery>();
    }

    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // The joints only show, and nothing of the race reads the pose: off the late list for
            // good (the flag is set once, before play).
            enabled = false;
            return;
        }
        var a = _anim;
        if (a is null || body is null)
        {
            return;
        }
        var kind = _recovery is { Tumbling: true } ? RacerPoseKind.Tumble : ChooseCached(a);
        Current = kind;
        var dt = Time.deltaTime;
        var moving = kind is RacerPoseKind.Roll or RacerPoseKind.Push or RacerPoseKind.Skate or RacerPoseKind.Ski;
        if (moving)
        {
            _phase += dt * stepRate * (kind == RacerPoseKind.Skate ? 0.5f : 1f);
            if (_phase > 1000f)
            {
                _phase -= 1000f;
            }
        }
        var swing = MathF.Sin(_phase * MathF.Tau);
        float bodyPitch = 0f, bodyRoll = 0f, torsoPitch = 0f, headPitch = 0f;
        float armLx = 0f, armRx = 0f, armLz = 0f, armRz = 0f, legLx = 0f, legRx = 0f;
        switch (kind)
        {
            case RacerPoseKind.Roll:
                torsoPitch = 12f;
                armLx = armRx = -55f;
                legLx = swing * 35f;
                legRx = -swing * 35f;
                break;
            case RacerPoseKind.Push:
                torsoPitch = 30f;
                headPitch = -20f;
                armLx = armRx = -85f;
                legLx = swing * 42f;
                legRx = -swing * 42f;
                break;
            case RacerPoseKind.Skate:
                bodyRoll = swing * 10f;
                torsoPitch = 18f;
                armLz = 60f;
                armRz = -60f;
                legLx = swing * 25f;
                legRx = -swing * 25f;
                break;
            case RacerPoseKind.Ski:
                torsoPitch = 25f;
                armLx = armRx = -30f;
                legLx = legRx = 20f;
                break;
            case RacerPoseKind.Fly:
                torsoPitch = 60f;
                armLz = 85f;
                armRz = -85f;
                legLx = -20f;
                legRx = -20f;
                break;
            case RacerPoseKind.Elevator:
                armLx = armRx = -170f;
                legLx = 15f;
                legRx = -15f;
                break;
            case RacerPoseKind.Fall:
                bodyPitch = -80f;
                armLz = 70f;
                armRz = -70f;
                legLx = 15f;
                legRx = -10f;
                break;
            case RacerPoseKind.Tumble:
                // Head over heels, arms flung out, knees drawn up: a fall, not a knock-over.
                bodyPitch = _recovery!.TumbleSeconds * tumbleRate % 360f;
                armLz = 120f;
                armRz = -120f;
                legLx = legRx = -60f;
                break;
            case RacerPoseKind.Win:
                var cheer = MathF.Sin(a.StateTime * 8f + _phase);
                armLx = armRx = -160f;
                armLz = 20f + cheer * 15f;
                armRz = -20f - cheer * 15f;
                headPitch = -15f;
                break;
        }
        Set(0, body, bodyPitch, bodyRoll);
        Set(1, torso, torsoPitch, 0f);
        Set(2, head, headPitch, 0f);
        Set(3, armL, armLx, armLz);
        Set(4, armR, armRx, armRz);
        Set(5, legL, legLx, 0f);
        Set(6, legR, legRx, 0f);
    }

    private void Set(int joint, Transform? t, float x, float z)
    {
        if (t is null)
        {
            return;
        }
        ref var last = ref _set[joint];
        // Same angles (bit for bit, so even a -0 gives the rotation it always gave), and nothing
        // else turned the joint since: it already has this rotation.
        if (BitConverter.SingleToInt32Bits(last.X) == BitConverter.SingleToInt32Bits(x)
            && BitConverter.SingleToInt32Bits(last.Z) == BitConverter.SingleToInt32Bits(z)
            && t.localRotation == last.Rotation)
        {
            return;
        }
        t.localRotation = MathEx.Euler(x, 0f, z);
        last.X = x;
        last.Z = z;
        last.Rotation = t.localRotation;
    }

    /// <summary>
    /// <see cref="Choose"/>, worked out again only when the animator's flags or state changed,
    /// or while a fall may still time out (the one choice that changes with time alone).
    /// </summary>
    private RacerPoseKind ChooseCached(Animator a)
    {
        if (a.Version != _chosenVersion || _chosen == RacerPoseKind.Fall)
        {
            _chosen = Choose(a);
            _chosenVersion = a.Version;
        }
        return _chosen;
    }

    /// <summary>The pose for the animator's flags and state, in the order the character's controller gives them.</summary>
    public static RacerPoseKind Choose(Animator a)
    {
        var state = a.CurrentState;
        if (state == PreConsts.ANIM_FALL && a.StateTime < 1.2f)
        {
            return RacerPoseKind.Fall;
        }
        if (a.GetBool(PreConsts.ANIM_WIN))
        {
            return RacerPoseKind.Win;
        }
        if (a.GetBool(PreConsts.ANIM_ELEVATOR))
        {
            return RacerPoseKind.Elevator;
        }
        if (a.GetBool(PreConsts.ANIM_FLY))
        {
            return RacerPoseKind.Fly;
        }
        if (a.GetBool(PreConsts.ANIM_SNOWBOARD))
        {
            return RacerPoseKind.Ski;
        }
        if (a.GetBool(PreConsts.ANIM_SKATING))
        {
            return RacerPoseKind.Skate;
        }
        if (a.GetBool(PreConsts.ANIM_ISPUSH))
        {
            return RacerPoseKind.Push;
        }
        if (a.GetBool(PreConsts.ANIM_ROLL))
        {
            return RacerPoseKind.Roll;
        }
        return RacerPoseKind.Idle;
    }
}

public enum RacerPoseKind
{
    Idle,
    Roll,
    Push,
    Skate,
    Ski,
    Fly,
    Elevator,
    Fall,
    Win,
    Tumble,
}
