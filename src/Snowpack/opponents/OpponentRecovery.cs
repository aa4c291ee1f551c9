namespace Snowpack;

/// <summary>
/// Keeps an opponent in the race. One that drops off every surface (off the end of a road it
/// ran out on, over an edge) is knocked over and put back at the start of its road, or on its
/// plane, with a fresh ball that regrows as after any knock-over. One that makes no headway to
/// its target for <see cref="stuckSeconds"/> (a point it circles and never reaches, a wall in
/// the way) gives the attempt up and walks at random again, as after a wrong road. One that
/// turns back from its road to the road's start <see cref="shuttleTurns"/> times on one plane
/// without the road growing in between is shuttling: it too goes back to gathering snow, and
/// the log says so once.
/// </summary>
public sealed class OpponentRecovery : Component
{
    /// <summary>How far below the last surface it stood on it may drop before it counts as fallen.</summary>
    public float fallDepth = 1.5f;

    /// <summary>Seconds of visible fall before it is put back.</summary>
    public float fallSeconds = 0.6f;

    /// <summary>Seconds without getting closer to its target before it gives the attempt up.</summary>
    public float stuckSeconds = 5f;

    /// <summary>Getting this much closer than ever before counts as headway.</summary>
    public float headway = 0.5f;

    /// <summary>Turns back from the road without it growing before the shuttle is broken.</summary>
    public int shuttleTurns = 3;

    private EnemyState _lastState;
    private int _turns;
    private int _turnsPlane = -1;
    private float _turnsRoad = -1f;

    /// <summary>Shuttles broken.</summary>
    public int Shuttles { get; private set; }

    private EnemyControler? _enemy;
    private HolderControler? _holder;
    private float _groundY;
    private Vector3 _lastTarget;
    private float _best;
    private float _noHeadway;
    private float _falling = -1f;

    /// <summary>Times it has been put back after a fall.</summary>
    public int Recoveries { get; private set; }

    /// <summary>Attempts given up for want of headway.</summary>
    public int GaveUp { get; private set; }

    protected override void Start()
    {
        _enemy = GetComponent<EnemyControler>();
        _holder = GetComponent<HolderControler>();
        _groundY = transform.position.Y;
        _best = float.MaxValue;
    }

    protected override void Update()
    {
        var enemy = _enemy;
        var holder = _holder;
        if (enemy is null || holder is null || GameManager.ins is not { activeGame: true } || enemy.win || enemy.isWin || !enemy.isCanMove || holder.movePath || !holder.check
            || enemy.rb is not { isKinematic: false } body)
        {
            _noHeadway = 0f;
            return;
        }
        var pos = transform.position;
        if (body.IsGrounded)
        {
            _groundY = pos.Y;
        }
        if (_falling >= 0f)
        {
            _falling += Time.deltaTime;
            if (_falling >= fallSeconds)
            {
                _falling = -1f;
                PutBack(enemy, holder, body);
            }
            return;
        }
        if (pos.Y < _groundY - fallDepth)
        {
            _falling = 0f;
            return;
        }
        if (!enemy.isCanMove || enemy.enemyState is EnemyState.MoveWin or EnemyState.MoveSlide)
        {
            _noHeadway = 0f;
            return;
        }
        if (WatchShuttle(enemy, holder))
        {
            return;
        }
        var distance = new Vector2(enemy.target.X - pos.X, enemy.target.Z - pos.Z).Length();
        if (enemy.target != _lastTarget || distance < _best - headway)
        {
            _lastTarget = enemy.target;
            _best = distance;
            _noHeadway = 0f;
            return;
        }
        _noHeadway += Time.deltaTime;
        if (_noHeadway >= stuckSeconds)
        {
            _noHeadway = 0f;
            _best = float.MaxValue;
            GaveUp++;
            holder.StateCurrent_Enemy();
        }
    }

    /// <summary>
    /// Counts the turns from the way across (<c>EndBridge</c>) back to the road's start; a turn
    /// after which its road is no longer than at the last one is a turn without headway.
    /// </summary>
    private bool WatchShuttle(EnemyControler enemy, HolderControler holder)
    {
        var state = enemy.enemyState;
        var turned = _lastState == EnemyState.EndBridge && state == EnemyState.Find_StartBridge;
        _lastState = state;
        if (!turned)
        {
            return false;
        }
        var road = enemy.indexPlane < enemy.Road.Count && enemy.Road[enemy.indexPlane] is { } r ? r.localScale.Z : 0f;
        if (_turnsPlane != enemy.indexPlane || road > _turnsRoad + 0.01f)
        {
            _turnsPlane = enemy.indexPlane;
            _turnsRoad = road;
            _turns = 1;
            return false;
        }
        _turns++;
        if (_turns < shuttleTurns)
        {
            return false;
        }
        _turns = 0;
        Shuttles++;
        Log.Info($"Opponent {holder.id}: turned back from its way off plane {enemy.indexPlane + 1} {shuttleTurns} times without getting on; gathering snow again");
        holder.StateCurrent_Enemy();
        _lastState = enemy.enemyState;
        return true;
    }

    private void PutBack(EnemyControler enemy, HolderControler holder, Body body)
    {
        Recoveries++;
        var to = enemy.StarTarget is { } start && enemy.enemyState != EnemyState.MoveRandom ? start.position : enemy.randoPos();
        if (enemy.Level is { } level && enemy.indexPlane < level.Plane.Count)
        {
            var plane = level.Plane[enemy.indexPlane];
            to.Y = plane.position.Y + plane.lossyScale.Y / 2f;
        }
        transform.KillTweens();
        transform.position = to;
        transform.rotation = Quaternion.Identity;
        body.velocity = Vector3.Zero;
        body.MovePosition(to);
        _groundY = to.Y;
        _best = float.MaxValue;
        // Knocked over with the mark: random walking until the ball comes back, tiny, a second later.
        holder.isEnemyFall = true;
        holder.ball.Fall();
        enemy.ShowEmoji(false);
    }
}
