namespace Snowpack;

/// <summary>
/// A railway car's boarding zone: the racer jumps into the car, rides the car along the car's
/// own path, then follows a path of its own onto the next plane. The zone deactivates itself at
/// the first racer, so each railway serves one racer; the ride itself carries on. The car is
/// not a child of the zone, so it keeps moving after the zone is gone.
/// </summary>
public sealed partial class Railway : PathRide
{
    /// <summary>Where a rider lands relative to the car.</summary>
    public static readonly Vector3 SeatOffset = new(0f, 1.5f, -0.45f);

    /// <summary>The speed of the racer's own path after the car.</summary>
    public const float WalkOffSpeed = 13f;

    /// <summary>The car's path follower; the car moves along its own path.</summary>
    public PathFollower railway = null!;

    /// <summary>The racer's first path; optional.</summary>
    public WaypointPath? path1;

    /// <summary>The path the racer follows after leaving the car; optional.</summary>
    public WaypointPath? path2;

    /// <summary>The opponent's parent after leaving the car.</summary>
    public Transform posAI = null!;

    /// <summary>1 ends the player's skating mode on boarding.</summary>
    public int moveAnim;

    protected override RideKind Kind => RideKind.Railway;

    public override bool IsSpent => !gameObject.activeSelf;

    public override void Handle()
    {
        var player = charac!;
        if (moveAnim == 1)
        {
            player.moveIce = false;
        }
        gameObject.SetActive(false);
        player.anim.Play(PreConsts.ANIM_JUMP);
        TakeControls(player);
        player.isBuildRoad = true;
        player.Ball?.SetTrail(false);
        var follower = player.pathFollower;
        TakePaths(player, path1, path2);
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
        if (follower is not null)
        {
            follower.ease = Ease.InCubic;
        }
        if (player.rb is { } body)
        {
            body.isKinematic = true;
        }
        var car = railway;
        player.transform.TweenJump(car.transform.position + SeatOffset, 5f, 1, 1.8f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            player.transform.SetParent(car.transform);
            car.StartMoving();
            car.MovementEnded += MovePath2;
        });
    }

    /// <summary>The car has reached the end of its path: the player walks off along its own path.</summary>
    public void MovePath2()
    {
        var player = charac;
        if (player is null || player.IsDestroyed)
        {
            return;
        }
        player.transform.SetParent(null);
        var follower = player.pathFollower;
        if (follower is null)
        {
            return;
        }
        if (path2 is not null)
        {
            follower.path = player.ridePath2;
        }
        player.Ball?.SetTrail(false);
        follower.ease = Ease.Linear;
        follower.speed = WalkOffSpeed;
        follower.StartMoving();
        follower.enabled = true;
        follower.MovementEnded += ResetBox;
    }

    /// <summary>The player has reached the end of its path: controls back.</summary>
    public void ResetBox()
    {
        var player = charac;
        if (player is null || player.IsDestroyed)
        {
            return;
        }
        if (SoundManager.instance is { } sound)
        {
            sound.checkRoad = false;
        }
        if (player.pathFollower is { } follower)
        {
            follower.Stop();
            follower.enabled = false;
        }
        ShowJoystick(player);
        HandBack(player);
    }
}
