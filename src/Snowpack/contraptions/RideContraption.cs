namespace Snowpack;

/// <summary>
/// What the sling, the railway and the long bridge share: their zone takes the player's
/// character or an opponent's body (never a ball: it carries no controller), records the racer
/// and boards it. They also share how a ride takes the player's controls and gives them back.
/// </summary>
public abstract class RideContraption : Component
{
    /// <summary>No lane set: the ride takes whoever enters, as a ride placed by hand does.</summary>
    public const int AnyLane = -1;

    /// <summary>
    /// The racer this ride is built for: 0 the player, else the opponent's id. Another racer
    /// walking through the zone neither boards nor uses it up, so nobody takes a lane's one ride
    /// from the racer it belongs to; an opponent that strays in is sent back toward its own.
    /// </summary>
    public int lane = AnyLane;

    /// <summary>Used up: it will carry nobody any more (a railway after its one rider, a long bridge after its one crossing).</summary>
    public virtual bool IsSpent => false;

    /// <summary>Which contraption this is, for the ride tally.</summary>
    protected abstract RideKind Kind { get; }

    /// <summary>Records the player; false when the ride ignores it (it is then not counted).</summary>
    protected abstract bool Board(PlayerControler player);

    /// <summary>Records the opponent; false when the ride ignores it.</summary>
    protected abstract bool Board(HolderControler holder);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_CHARACTER) && other.GetComponent<PlayerControler>() is { } player)
        {
            if (lane is not (AnyLane or 0))
            {
                return;
            }
            if (Board(player))
            {
                RaceTally.Of(Engine)?.PlayerRode(Kind);
            }
            return;
        }
        if (other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<HolderControler>() is { } holder)
        {
            if (lane != AnyLane && lane != holder.id)
            {
                SendBack(holder);
                return;
            }
            if (Board(holder))
            {
                RaceTally.Of(Engine)?.OpponentRode(Kind);
            }
        }
    }

    /// <summary>Times an opponent walked into another lane's ride and was sent back.</summary>
    public int SentBack { get; private set; }

    /// <summary>An opponent in another lane's zone heads back to its own start point (or walks at random when it has none).</summary>
    private void SendBack(HolderControler holder)
    {
        SentBack++;
        var enemy = holder.enemy;
        if (enemy is null || holder.movePath || enemy.isWin)
        {
            return;
        }
        if (holder.isConnecTarget && enemy.StarTarget is { } start)
        {
            holder.isRightWay = false;
            enemy.enemyState = EnemyState.Find_StartBridge;
            enemy.target = start.position;
            return;
        }
        holder.StateCurrent_Enemy();
    }

    /// <summary>The joystick at rest and hidden: nobody steers a racer a ride carries.</summary>
    internal static void TakeControls(PlayerControler player)
    {
        if (player._joystick is { } joystick)
        {
            joystick.ResetInput();
            joystick.gameObject.SetActive(false);
        }
    }

    /// <summary>The joystick shown again, its ring hidden until the next touch.</summary>
    internal static void ShowJoystick(PlayerControler player)
    {
        if (player._joystick is { } joystick)
        {
            joystick.gameObject.SetActive(true);
            joystick.background?.SetActive(false);
        }
    }

    /// <summary>The end of a path ride, the same for both path rides: the player walks and steers again.</summary>
    internal static void HandBack(PlayerControler player)
    {
        var joystick = player._joystick;
        player.movePath = false;
        player.isBuildRoad = false;
        player.moveRoad = false;
        if (player.rb is { } body)
        {
            body.isKinematic = false;
        }
        player.Ball?.SetTrail(true);
        joystick?.ResetInput();
        player.anim.SetBool(PreConsts.ANIM_FLY, false);
        player.anim.SetBool(PreConsts.ANIM_ISPUSH, true);
        if (joystick is not null)
        {
            joystick.enabled = true;
        }
        if (player.pathFollower is { } follower)
        {
            follower.path = null;
        }
    }

    /// <summary>The ride's paths into the player's slots; the follower takes the first.</summary>
    internal static void TakePaths(PlayerControler player, WaypointPath? path1, WaypointPath? path2)
    {
        if (path1 is not null)
        {
            player.ridePath = path1;
            if (player.pathFollower is { } follower)
            {
                follower.path = path1;
            }
        }
        if (path2 is not null)
        {
            player.ridePath2 = path2;
        }
    }
}
