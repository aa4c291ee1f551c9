namespace Snowpack;

/// <summary>
/// The player's racer: turns the joystick into movement (free steering on the ground, straight
/// ahead on a road), picks the character's animation flags every frame, shows the emoji bubble
/// and the knock-over, runs the double-speed boost and the slide through the finish. Trigger
/// zones and rides steer it by setting its public flags; it reads them in its next frame.
/// </summary>
public sealed class PlayerControler : Component
{
    /// <summary>The racer built last; every build makes a new one.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    public static PlayerControler? ins
    {
        get => SceneSingletons.Current.Player;
        set => SceneSingletons.Current.Player = value;
    }

    public Animator anim = null!;

    /// <summary>The ball object (it carries <see cref="SnowBall"/>).</summary>
    public Transform modelTransform = null!;

    public Body? mybody;

    /// <summary>Character-controller mode is not used by the shipped racer; kept for templates that set it.</summary>
    public Component? controller;

    public Body? rb;

    public FloatingJoystick _joystick = null!;

    public SkinnedMesh skinnedMeshRenderer = null!;

    public WorldText txtName = null!;

    public ParticleEffect? vfxSnow;

    public ParticleEffect? vfxSpeed;

    public SceneObject[] skis = [];

    /// <summary>The character's body, lifted onto the skis during the boost.</summary>
    public SceneObject? body;

    public SceneObject? emojiBG;

    public SceneObject? emojiAngry;

    public SceneObject? emojiHappy;

    /// <summary>The snow trail behind the character.</summary>
    public Trail? trail;

    /// <summary>Moves the racer along a ride's path; rides set its path, ease and speed.</summary>
    public PathFollower? pathFollower;

    /// <summary>The current ride's first path.</summary>
    public WaypointPath? ridePath;

    /// <summary>The current ride's second path (after a railway car).</summary>
    public WaypointPath? ridePath2;

    public float Speed = 2f;
    public float rotateSpeed = 720f;
    public float rotateSpeedRoad = 360f;
    public float timeFasterSpeed;

    public bool isPlaycanMove = true;
    public bool isRunning;
    public bool isBuildRoad;
    public bool canMove;
    public bool swipe_up;
    public bool moveRoad;
    public bool movePath;
    public bool moveIce;
    public bool rollSnow;
    public bool speedX2;
    public bool moveSpeed;
    public bool isPlayerFall;
    public bool win;
    public bool charac;
    public bool playVFXSnow;

    private RoutineHandle _boost;
    private Action<bool>? _onBoostVideo;

    /// <summary>The ball's component, found once.</summary>
    public SnowBall? Ball => _ball ??= modelTransform?.gameObject.GetComponent<SnowBall>();

    private SnowBall? _ball;

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        if (!charac)
        {
            mybody = GetComponent<Body>();
        }
        if (txtName is not null)
        {
            txtName.text = Prefs.Of(Engine).SAVENAME;
        }
        canMove = true;
    }

    protected override void Update()
    {
        if (!isPlaycanMove)
        {
            return;
        }
        if (isBuildRoad)
        {
            MoveOnRoad();
        }
        else
        {
            MoveOnGround();
        }

        if (isRunning)
        {
            if (!playVFXSnow)
            {
                vfxSnow?.Play();
            }
            playVFXSnow = true;
            var push = win || rollSnow;
            var flags = moveSpeed ? FlagsBoard : moveIce ? FlagsSkate : push ? FlagsPush : FlagsRoll;
            if (FlagsHold(flags))
            {
                return;
            }
            if (moveSpeed)
            {
                anim.SetBool(PreConsts.ANIM_ROLL, false);
                anim.SetBool(PreConsts.ANIM_ISPUSH, false);
                anim.SetBool(PreConsts.ANIM_SNOWBOARD, true);
            }
            else
            {
                anim.SetBool(PreConsts.ANIM_SNOWBOARD, false);
                if (moveIce)
                {
                    anim.SetBool(PreConsts.ANIM_ISPUSH, false);
                    anim.SetBool(PreConsts.ANIM_ROLL, false);
                    anim.SetBool(PreConsts.ANIM_SKATING, true);
                }
                else
                {
                    anim.SetBool(PreConsts.ANIM_SKATING, false);
                    anim.SetBool(PreConsts.ANIM_ROLL, !push);
                    anim.SetBool(PreConsts.ANIM_ISPUSH, push);
                }
            }
            FlagsSet(flags);
        }
        else
        {
            vfxSnow?.Stop();
            playVFXSnow = false;
            if (FlagsHold(FlagsStill))
            {
                return;
            }
            anim.SetBool(PreConsts.ANIM_SNOWBOARD, false);
            anim.SetBool(PreConsts.ANIM_ROLL, false);
            anim.SetBool(PreConsts.ANIM_ISPUSH, false);
            FlagsSet(FlagsStill);
        }
    }

    // The sets of movement flags the racer gives its animator.
    private const int FlagsBoard = 1, FlagsSkate = 2, FlagsPush = 3, FlagsRoll = 4, FlagsStill = 5;
    private AnimatorFlagsGiven _flagsGiven;

    private bool FlagsHold(int flags) => _flagsGiven.Holds(anim, flags);

    private void FlagsSet(int flags) => _flagsGiven.Given(anim, flags);

    private void MoveOnGround()
    {
        if (charac || _joystick is null)
        {
            return;
        }
        // One read of the stick: its two axes come from the same reading.
        var stick = _joystick.Direction;
        var d = new Vector3(stick.X, 0f, stick.Y);
        if (d == Vector3.Zero)
        {
            if (!movePath)
            {
                isRunning = false;
            }
            return;
        }
        d = Vector3.Normalize(d);
        isRunning = true;
        var t = transform;
        var look = MathEx.LookRotation(d);
        var turned = MathEx.RotateTowards(t.rotation, look, rotateSpeed * Time.deltaTime);
        // The step follows the facing the racer had at the start of the frame; the turn lands after.
        var from = mybody is not null ? mybody.position : t.position;
        var to = from + t.forward * (Time.deltaTime * Speed);
        if (mybody is not null)
        {
            mybody.MovePosition(to);
        }
        else
        {
            t.position = to;
        }
        t.rotation = turned;
    }

    private void MoveOnRoad()
    {
        var t = transform;
        if (swipe_up)
        {
            if (moveRoad)
            {
                t.TweenRotation(Vector3.Zero, 0f);
            }
            else
            {
                t.rotation = MathEx.RotateTowards(t.rotation, Quaternion.Identity, rotateSpeedRoad * Time.deltaTime);
            }
        }
        var input = _joystick is not null && _joystick.Direction is var stick && (stick.X != 0f || stick.Y != 0f);
        if (input)
        {
            if (canMove && swipe_up)
            {
                // A direct move, not a body move: the entry zone's tween onto the road start
                // must not be undone by a body move applied in the next physics step.
                t.Translate(t.forward * (Speed * Time.deltaTime));
            }
            isRunning = true;
        }
        else if (!movePath)
        {
            isRunning = false;
        }
    }

    /// <summary>Clears the animation flag <paramref name="nameAnim"/>.</summary>
    public void CurrentAnim(string nameAnim) => anim.SetBool(nameAnim, false);

    public void AnimPush() => anim.Play(PreConsts.ANIM_PUSH);

    /// <summary>Pops the bubble: happy, or angry with the racer knocked over until its ball is restored.</summary>
    public void ShowEmoji(bool stage)
    {
        emojiBG?.SetActive(false);
        emojiAngry?.SetActive(false);
        emojiHappy?.SetActive(false);
        if (emojiBG is not null)
        {
            emojiBG.transform.localPosition = new Vector3(80f, 100f, 0f);
            emojiBG.SetActive(true);
        }
        if (stage)
        {
            emojiHappy?.SetActive(true);
            return;
        }
        emojiAngry?.SetActive(true);
        isPlaycanMove = false;
        isPlayerFall = true;
        anim.Play(PreConsts.ANIM_FALL);
    }

    /// <summary>Offers the boost for a rewarded video; only a video watched to the end starts it.</summary>
    public void X2Speed()
    {
        var ads = ManagerAds.ins;
        if (ads is null)
        {
            return;
        }
        _onBoostVideo ??= success =>
        {
            if (success && !IsDestroyed)
            {
                X2SpeedPlayer();
            }
        };
        ads.ShowRewarded(_onBoostVideo);
    }

    public void X2SpeedPlayer()
    {
        if (Engine.Routines.IsRunning(_boost))
        {
            StopRoutine(_boost);
        }
        _boost = StartRoutine(IeX2Speed());
        RaceTally.Of(Engine)?.BoostTaken();
    }

    private IEnumerator<Wait> IeX2Speed()
    {
        speedX2 = true;
        moveSpeed = true;
        vfxSpeed?.Play();
        if (body is not null)
        {
            body.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        }
        foreach (var ski in skis)
        {
            ski.SetActive(true);
        }
        var remaining = timeFasterSpeed;
        Speed = 8f;
        while (true)
        {
            yield return Wait.Seconds(1f);
            remaining -= 1f;
            if (remaining <= 0f)
            {
                break;
            }
        }
        Speed = 6f;
        foreach (var ski in skis)
        {
            ski.SetActive(false);
        }
        vfxSpeed?.Stop();
        if (body is not null)
        {
            body.transform.localPosition = Vector3.Zero;
        }
        anim.SetBool(PreConsts.ANIM_SNOWBOARD, false);
        speedX2 = false;
        moveSpeed = false;
    }

    /// <summary>The slide through the finish gate, then the win screen.</summary>
    public void playerMoveWin()
    {
        if (GameController.ins is { } gc)
        {
            gc.inGame = false;
        }
        win = true;
        if (trail is not null)
        {
            trail.transform.localPosition = new Vector3(0f, 0.65f, 0.7f);
        }
        isPlaycanMove = false;
        if (Ball?.trailRenderer is { } ballTrail)
        {
            ballTrail.emitting = true;
        }
        _joystick?.gameObject.SetActive(false);
        anim.SetBool(PreConsts.ANIM_FLY, false);
        anim.SetBool(PreConsts.ANIM_ISPUSH, true);
        isRunning = true;
        if (rb is not null)
        {
            rb.isKinematic = true;
        }
        var level = LevelManager.instance;
        var endZ = level?.winTarget is { } target ? target.position.Z : transform.localPosition.Z;
        transform.TweenLocalMoveZ(endZ, 1.5f).OnComplete(OnWinRunEnded);
    }

    private void OnWinRunEnded()
    {
        if (MangaControler.ins is { } screens)
        {
            StartRoutine(screens.showWin());
        }
        LevelManager.instance?.FXWin();
        anim.SetBool(PreConsts.ANIM_ISPUSH, false);
        anim.SetBool(PreConsts.ANIM_WIN, true);
        _joystick?.ResetInput();
        isRunning = false;
        canMove = false;
    }

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }
}
