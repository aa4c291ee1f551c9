namespace Snowpack;

/// <summary>
/// The road's entry: puts the racer into road mode, slides it onto the road's start point and
/// hands over to the matching exit zone. On an ice road (<see cref="animMoveRoad"/> 1) the racer skates.
/// </summary>
public sealed class InRooad : Component
{
    /// <summary>The road's start point.</summary>
    public Transform target = null!;

    /// <summary>The matching exit zone's object.</summary>
    public SceneObject outRoad = null!;

    /// <summary>1: the road is ice.</summary>
    public int animMoveRoad;

    public bool isBuildRoad;
    public bool isCheck;

    // The slide's completion, made when the level is built: a closure per entry would allocate
    // mid-race. The zone goes to sleep on entry, so one slide at a time is in flight.
    private Action _onSlid = null!;
    private PlayerControler? _sliding;
    private SnowBall? _slidingBall;

    protected override void Awake() => _onSlid = OnSlid;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_CHARACTER) || other.GetComponentInParent<PlayerControler>() is not { } player)
        {
            return;
        }
        if (animMoveRoad == 1)
        {
            player.moveIce = true;
            player.anim.Play(PreConsts.ANIM_SKATING);
        }
        player.swipe_up = true;
        player.isBuildRoad = true;
        var ball = player.Ball;
        ball?.SetTrail(false);
        var to = target.position + new Vector3(0f, 0.15f, 0f);
        _sliding = player;
        _slidingBall = ball;
        player.transform.TweenPosition(to, 0.2f).OnComplete(_onSlid);
        if (SoundManager.instance is { } sound)
        {
            sound.StopMoveMucsic();
            sound.checkRoad = true;
        }
        player.GetComponent<RaceRecovery>()?.EnteredRoad(this);
        gameObject.SetActive(false);
        outRoad.SetActive(true);
    }

    private void OnSlid()
    {
        _sliding!.moveRoad = true;
        if (_slidingBall is not null)
        {
            _slidingBall.IsScale = false;
        }
    }
}
