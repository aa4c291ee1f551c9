namespace Snowpack;

/// <summary>
/// An opponent's route logic: when its ball is big enough it heads for its own road's start,
/// on its own road it crosses to the road's end, on another racer's road, after a fall or when
/// its snow runs out it goes back to random walking, and at the road's end it moves on to the
/// next plane. Sits beside <see cref="EnemyControler"/> on the opponent's object.
/// </summary>
public sealed class HolderControler : Component, IOpponentHolder
{
    /// <summary>The opponent's number, from 1: its start points (<c>Point[id - 1]</c>) and its roads.</summary>
    public int id;

    public Ai_FindCheckPoint? findCheckPoint;

    public EnemyControler enemy = null!;

    public BallAi ball = null!;

    /// <summary>The ball size above which it leaves for its road; drawn once, kept for the whole run.</summary>
    public float randomSizeBall;

    /// <summary>The least and greatest whole size <see cref="randomSizeBall"/> is drawn from.</summary>
    public int randomSizeMin = 1;

    public int randomSizeMax = 2;

    public bool isCheckSize = true;

    /// <summary>A road start point has been chosen for this attempt.</summary>
    public bool isConnecTarget;

    public int numTarget;

    /// <summary>The ball entered the entrance of its own road.</summary>
    public bool isRightWay;

    /// <summary>The ball entered another racer's road entrance, or it stands in a wrong-way zone.</summary>
    public bool isFakeWay { get; set; }

    /// <summary>Knocked over by a rule that marks the fall, not yet restored.</summary>
    public bool isEnemyFall { get; set; }

    /// <summary>A ride carries it; plane changes wait until the ride is over.</summary>
    public bool movePath;

    public PathFollower? pathFollower;

    public WaypointPath? ridePath;

    public WaypointPath? ridePath2;

    /// <summary>The per-frame route logic runs; rides switch it off.</summary>
    public bool check = true;

    /// <summary>From boarding a railway car until that ride ends.</summary>
    public bool moveRailway;

    private Action? _afterRemove;

    IOpponentBall? IOpponentHolder.Ball => ball;

    IOpponent? IOpponentHolder.Racer => enemy;

    private LevelManager? Level => enemy?.Level;

    protected override void Awake() => _afterRemove = AddPlanePoint;

    protected override void Start()
    {
        var lo = Math.Min(randomSizeMin, randomSizeMax);
        var hi = Math.Max(randomSizeMin, randomSizeMax);
        randomSizeBall = Random.Range(lo, hi + 1);
        AddPlanePoint();
    }

    protected override void Update()
    {
        if (GameManager.ins is not { activeGame: true } || !check || enemy is null || ball is null)
        {
            return;
        }
        if (isEnemyFall)
        {
            StateCurrent_Enemy();
        }
        if (ball.Size > randomSizeBall && !isConnecTarget && enemy.Point_StarTarget.Count > 0)
        {
            numTarget = Random.Range(0, enemy.Point_StarTarget.Count);
            enemy.StarTarget = enemy.Point_StarTarget[numTarget];
            enemy.enemyState = EnemyState.Find_StartBridge;
            isConnecTarget = true;
        }
        if (isRightWay)
        {
            if (isEnemyFall)
            {
                StateCurrent_Enemy();
            }
            else
            {
                enemy.enemyState = EnemyState.EndBridge;
                if (enemy.indexPlane < enemy.PointEnd.Count)
                {
                    enemy.newTarget = enemy.PointEnd[enemy.indexPlane];
                }
                isFakeWay = false;
            }
        }
        if (isFakeWay)
        {
            isRightWay = false;
            StateCurrent_Enemy();
        }
        if (!enemy.isEnough && enemy.StarTarget is { } start)
        {
            enemy.target = start.position;
            enemy.enemyState = EnemyState.Find_StartBridge;
            if (Vector3.Distance(transform.position, start.position) < 0.2f)
            {
                StateCurrent_Enemy();
            }
        }
    }

    /// <summary>Back to random walking: a fresh point, growth on, every attempt flag cleared.</summary>
    public void StateCurrent_Enemy()
    {
        enemy.target = enemy.randoPos();
        enemy.checkMoveIce = false;
        enemy.enemyState = EnemyState.MoveRandom;
        enemy.isEnough = true;
        enemy.isStateCurrent = false;
        isRightWay = false;
        isFakeWay = false;
        ball.IsScale = true;
        ball.SetTrail(true);
        isConnecTarget = false;
    }

    /// <summary>Empties the racer's start-point candidates, then runs <paramref name="callback"/>.</summary>
    public void RemovePoint(Action? callback)
    {
        enemy.Point_StarTarget.Clear();
        callback?.Invoke();
    }

    /// <summary>On to the next plane, walking at random there. Nothing moves on the last road or during a ride.</summary>
    public void IsCompleRoad()
    {
        if (GameManager.ins is not { activeGame: true } || movePath)
        {
            return;
        }
        if (enemy.indexPlane >= enemy.Road.Count - 1)
        {
            return;
        }
        enemy.indexPlane += 1;
        RemovePoint(_afterRemove);
        StateCurrent_Enemy();
    }

    private void AddPlanePoint()
    {
        var level = Level;
        var plane = enemy.indexPlane;
        if (level is not null && plane < level.pointStartInRoad.Count && id >= 1 && id - 1 < level.pointStartInRoad[plane].Point.Count)
        {
            enemy.Point_StarTarget.Add(level.pointStartInRoad[plane].Point[id - 1]);
        }
        if (plane < enemy.PointEnd.Count)
        {
            enemy.newTarget = enemy.PointEnd[plane];
        }
    }
}
