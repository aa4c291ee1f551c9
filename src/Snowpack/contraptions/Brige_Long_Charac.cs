namespace Snowpack;

/// <summary>
/// A long bridge: the racer steps onto the start of <see cref="path1"/> and follows it across,
/// its own steering off. The bridge turns its zone off at the first racer, so it serves one.
/// </summary>
public sealed partial class Brige_Long_Charac : PathRide
{
    /// <summary>The path the racer follows; its first point is where the racer steps on.</summary>
    public WaypointPath path1 = null!;

    /// <summary>Stored into the player's second path slot; optional.</summary>
    public WaypointPath? path2;

    /// <summary>Authored, not read.</summary>
    public PathFollower? mine;

    /// <summary>1 ends the player's skating mode on boarding.</summary>
    public int moveAnim;

    /// <summary>This bridge has handed an opponent back; its opponent end handler does nothing from then on.</summary>
    public bool check;

    protected override RideKind Kind => RideKind.Bridge;

    public override bool IsSpent => GetComponent<BoxCollider>() is { enabled: false };

    public override void Handle()
    {
        var player = charac!;
        var follower = player.pathFollower;
        TakePaths(player, path1, path2);
        if (moveAnim == 1)
        {
            player.moveIce = false;
        }
        if (SoundManager.instance is { } sound)
        {
            sound.checkWalk = false;
            sound.StopMoveMucsic();
        }
        player.movePath = true;
        TakeControls(player);
        player.anim.SetBool(PreConsts.ANIM_ISPUSH, true);
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
        if (player.rb is { } body)
        {
            body.isKinematic = true;
        }
        var first = path1 is { Count: > 0 } p ? p.GetPoint(0) : player.transform.position;
        player.transform.TweenPosition(first, 0.3f).OnComplete(() =>
        {
            if (player.body is { } b)
            {
                b.transform.TweenLocalPosition(new Vector3(0f, -0.1f, 0f), 0.3f);
            }
            if (follower is null)
            {
                return;
            }
            follower.ease = Ease.Linear;
            follower.StartMoving();
            player.Ball?.SetTrail(false);
            if (player.Ball is { } ball)
            {
                ball.IsScale = false;
            }
            follower.enabled = true;
            follower.MovementEnded += ResetBox;
        });
    }

    /// <summary>The player has reached the end of the bridge: controls, trail and growth back.</summary>
    public void ResetBox()
    {
        var player = charac;
        if (player is null || player.IsDestroyed)
        {
            return;
        }
        if (player.body is { } b)
        {
            b.transform.TweenLocalPosition(Vector3.Zero, 0.2f);
        }
        if (SoundManager.instance is { } sound)
        {
            sound.checkRoad = false;
        }
        if (player.pathFollower is { } follower)
        {
            follower.enabled = false;
        }
        ShowJoystick(player);
        HandBack(player);
        if (player.Ball is { } ball)
        {
            ball.IsScale = true;
        }
    }
}
