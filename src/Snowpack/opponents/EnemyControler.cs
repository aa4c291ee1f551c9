namespace Snowpack;

/// <summary>
/// A computer racer's walking: each frame it turns its facing towards a target point and walks
/// straight ahead along it; the state decides the next target on arrival and how fast it turns.
/// It never changes state itself: its holder and the zones on the track set the state and the
/// flags it reads. It also owns the name tag, the emoji bubble and the finish sequence that
/// turns the camera to the winner and opens the lose screen.
/// </summary>
public sealed class EnemyControler : Component, IOpponent
{
    /// <summary>Closer than this to the target counts as arrived (measured in three dimensions).</summary>
    public const float ArriveDistance = 1f;

    /// <summary>Random walking points keep this far from a plane's edges in x and z.</summary>
    public const float EdgeMargin = 3f;

    public TypeEnemy typeEnemy;

    /// <summary>Walking speed, world units per second.</summary>
    public float speed = 3f;

    /// <summary>Turn rate in degrees per second; every arrival rewrites it by state.</summary>
    public float rotationSpeed = 400f;

    /// <summary>The last random point drawn.</summary>
    public Vector3 desiredPos;

    /// <summary>The character model; its animator drives every animation.</summary>
    public SceneObject character = null!;

    public Body? rb;

    public Animator anim = null!;

    /// <summary>Movement gate: closed while the ball is down and while a sling takes the racer aboard.</summary>
    public bool isCanMove;

    public EnemyState enemyState;

    public GameController? game;

    /// <summary>Start point of its own road on the current plane.</summary>
    public Transform? StarTarget;

    /// <summary>End point of that road.</summary>
    public Transform? newTarget;

    /// <summary>The finish point beyond the gate.</summary>
    public Transform? WinTarget;

    public SceneObject? emojiBG;

    public SceneObject? emojiAngry;

    public SceneObject? emojiHappy;

    /// <summary>The world point it walks to.</summary>
    public Vector3 target;

    public WorldText? txtName;

    /// <summary>False once the ball ran out while building its road.</summary>
    public bool isEnough;

    public bool isStateCurrent;

    /// <summary>The plane it is on; raised by its holder at each plane change.</summary>
    public int indexPlane;

    /// <summary>Candidates for <see cref="StarTarget"/>: always the one start point of its road on this plane.</summary>
    public List<Transform> Point_StarTarget = new();

    /// <summary>Its road object on each plane, by plane index.</summary>
    public List<Transform> Road = new();

    /// <summary>The end point of that road on each plane, by plane index.</summary>
    public List<Transform> PointEnd = new();

    /// <summary>True while a railway car or a long bridge carries it: walking is suspended.</summary>
    public bool isWin;

    /// <summary>The ball is big (0.8 or more): it pushes instead of rolling.</summary>
    public bool rollSnow;

    /// <summary>Cleared while a ride carries it.</summary>
    public bool checkMovePath = true;

    /// <summary>Skating: set on a skating road, cleared by the sling and on return to random walking.</summary>
    public bool checkMoveIce;

    /// <summary>This racer has won.</summary>
    public bool win;

    private LevelManager? _level;
    private Action? _showLose;
    private HolderControler? _holder;

    /// <summary>The holder beside it on its object (<c>GetComponent</c>, found once while it lasts).</summary>
    public HolderControler? Holder => _holder is { IsDestroyed: false } ? _holder : _holder = GetComponent<HolderControler>();

    /// <summary>The level this racer belongs to: the one it was built in, else the newest.</summary>
    public LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = GetComponentInParent<LevelManager>() ?? LevelManager.instance;

    protected override void Awake() => _showLose = StartLose;

    protected override void Start()
    {
        LoadName();
        rb = GetComponent<Body>();
        game = GameController.ins;
        indexPlane = 0;
        anim = character?.GetComponent<Animator>() ?? GetComponent<Animator>()!;
        isCanMove = true;
        randoPos();
        isEnough = true;
        newTarget = PointEnd.Count > 0 ? PointEnd[0] : null;
        if (GameManager.ins is { } gm)
        {
            // GameManager outlives every level, so the earlier levels' opponents leave the list
            // as this one joins it: kept, they held each old level in memory, race after race.
            gm.enemy.RemoveAll(static o => o.IsDestroyed);
            gm.enemy.Add(gameObject);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.X))
        {
            PlayAnimPush();
        }
        if (GameManager.ins is not { activeGame: true } || !isCanMove || isWin)
        {
            return;
        }
        MoveTarget();
        if (checkMoveIce)
        {
            SetFlags(false, false, true);
        }
        else if (win || rollSnow)
        {
            SetFlags(true, false, false);
        }
        else
        {
            SetFlags(false, true, false);
        }
    }

    private void SetFlags(bool push, bool roll, bool skating)
    {
        var flags = (push ? 1 : 0) | (roll ? 2 : 0) | (skating ? 4 : 0);
        if (_flagsGiven.Holds(anim, flags))
        {
            return;
        }
        anim.SetBool(PreConsts.ANIM_ISPUSH, push);
        anim.SetBool(PreConsts.ANIM_ROLL, roll);
        anim.SetBool(PreConsts.ANIM_SKATING, skating);
        _flagsGiven.Given(anim, flags);
    }

    private AnimatorFlagsGiven _flagsGiven;

    /// <summary>Shows a name drawn from the name list; draws are independent, so two racers can share one.</summary>
    public void LoadName()
    {
        if (txtName is null)
        {
            return;
        }
        var lines = HumanManager.Instance is { IsDestroyed: false } names && names.Engine == Engine ? names.lines : [];
        txtName.text = lines.Length > 0 ? lines[Random.Range(0, lines.Length)] : "";
    }

    /// <summary>A new random walking point on the current plane, kept 3 units from its edges; also the new target.</summary>
    public Vector3 randoPos()
    {
        var level = Level;
        if (level is null || level.Plane.Count == 0)
        {
            desiredPos = target = transform.position;
            return target;
        }
        var plane = level.Plane[Math.Clamp(indexPlane, 0, level.Plane.Count - 1)];
        var mesh = plane.GetComponent<MeshRenderer>();
        var bounds = mesh is not null ? mesh.bounds : new Bounds(plane.position, plane.lossyScale);
        var c = bounds.center;
        var e = bounds.extents;
        var dx = Random.Range(EdgeMargin - e.X, e.X - EdgeMargin);
        var dy = Random.Range(-e.Y, e.Y);
        var dz = Random.Range(EdgeMargin - e.Z, e.Z - EdgeMargin);
        desiredPos = c + new Vector3(dx, dy, dz);
        target = desiredPos;
        return desiredPos;
    }

    /// <summary>One walking step: re-target on arrival, turn towards the target, walk ahead.</summary>
    public void MoveTarget()
    {
        var t = transform;
        var pos = rb is { isKinematic: false } body ? body.position : t.position;
        if (Vector3.Distance(pos, target) < ArriveDistance)
        {
            switch (enemyState)
            {
                case EnemyState.MoveRandom:
                    target = randoPos();
                    rotationSpeed = 400f;
                    break;
                case EnemyState.Find_StartBridge:
                    if (StarTarget is not null)
                    {
                        target = StarTarget.position;
                    }
                    rotationSpeed = 1000f;
                    break;
                case EnemyState.EndBridge:
                    if (newTarget is not null)
                    {
                        target = newTarget.position;
                    }
                    rotationSpeed = 1000f;
                    break;
                case EnemyState.MoveWin:
                    if (WinTarget is not null)
                    {
                        target = WinTarget.position;
                    }
                    rotationSpeed = 0f;
                    break;
            }
        }
        var dt = Time.deltaTime;
        var heading = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        if (heading.LengthSquared() > 1e-8f && rotationSpeed > 0f)
        {
            var facing = t.rotation;
            var look = LookAlong(Vector3.Normalize(heading));
            // Already facing the target: turning the root would only re-dirty the whole racer.
            if (MathF.Abs(Quaternion.Dot(facing, look)) < 0.9999999f)
            {
                t.rotation = MathEx.RotateTowards(facing, look, rotationSpeed * dt);
            }
        }
        // Most frames walk on without turning: the forward of an unchanged facing is the one before.
        var rotation = t.rotation;
        if (!_forwardKept || !MathEx.SameBits(rotation, _forwardOf))
        {
            _forward = t.forward;
            _forwardOf = rotation;
            _forwardKept = true;
        }
        var to = pos + _forward * (dt * speed);
        if (rb is { isKinematic: false } moving)
        {
            moving.MovePosition(to);
        }
        else
        {
            t.position = to;
        }
    }

    // A racer held still (by a wall, a queue at a road) looks along the very same direction again.
    private Quaternion LookAlong(Vector3 direction)
    {
        if (!_lookKept || !MathEx.SameBits(direction, _lookOf))
        {
            _look = MathEx.LookRotation(direction);
            _lookOf = direction;
            _lookKept = true;
        }
        return _look;
    }

    private bool _lookKept;
    private Vector3 _lookOf;
    private Quaternion _look;
    private bool _forwardKept;
    private Quaternion _forwardOf;
    private Vector3 _forward;

    public void PlayAnimPush() => anim.Play(PreConsts.ANIM_ISPUSH);

    public void PlayState(string state) => anim.Play(state);

    /// <summary>No caller in the game; kept for authored events.</summary>
    public void changeState(EnemyState state) => enemyState = state;

    /// <summary>The winner's slide through the gate; when it ends the camera turns here and the lose screen follows.</summary>
    public void moveWin()
    {
        if (GameController.ins is { } gc)
        {
            gc.inGame = false;
        }
        win = true;
        anim.SetBool(PreConsts.ANIM_ISPUSH, true);
        StartRoutine(IeSetWinAI());
        var endZ = WinTarget is not null ? WinTarget.localPosition.Z : transform.localPosition.Z;
        transform.TweenLocalMoveZ(endZ, 3f).OnComplete(OnWinSlideEnded);
    }

    public IEnumerator<Wait> IeSetWinAI()
    {
        yield return Wait.Seconds(0.01f);
        if (rb is not null)
        {
            rb.isKinematic = true;
        }
        transform.rotation = Quaternion.Identity;
    }

    private void OnWinSlideEnded()
    {
        anim.SetBool(PreConsts.ANIM_ISPUSH, false);
        anim.SetBool(PreConsts.ANIM_WIN, true);
        changeCamera(_showLose);
    }

    private void StartLose()
    {
        if (MangaControler.ins is { IsDestroyed: false } screens)
        {
            StartRoutine(screens.showLose());
        }
    }

    /// <summary>Points the winner camera at this racer and switches the view to it, then runs <paramref name="callback"/>.</summary>
    public void changeCamera(Action? callback)
    {
        if (GameController.ins is { IsDestroyed: false } gc)
        {
            if (gc.cam2 is not null)
            {
                gc.cam2.Follow = transform;
                gc.cam2.LookAt = transform;
            }
            gc.animCam?.SetBool(PreConsts.ANIM_TRIGGERENEMYWIN, true);
            gc.checkShowUI = true;
        }
        callback?.Invoke();
    }

    /// <summary>Pops the bubble with the happy face (true) or the angry one (false).</summary>
    public void ShowEmoji(bool stage)
    {
        emojiBG?.SetActive(false);
        emojiAngry?.SetActive(false);
        emojiHappy?.SetActive(false);
        if (emojiBG is null)
        {
            return;
        }
        emojiBG.transform.localPosition = new Vector3(80f, 100f, 0f);
        emojiBG.SetActive(true);
        (stage ? emojiHappy : emojiAngry)?.SetActive(true);
    }
}
