namespace Snowpack;

/// <summary>The railway's opponent half: the opponent rides in <c>MoveWin</c> with its walking and route logic off.</summary>
public sealed partial class Railway
{
    public override void HandleAI()
    {
        var rider = holderControler!;
        var enemy = rider.enemy;
        var follower = rider.pathFollower;
        gameObject.SetActive(false);
        rider.moveRailway = true;
        enemy.PlayState(PreConsts.ANIM_JUMP);
        enemy.isWin = true;
        rider.check = false;
        rider.ball.SetTrail(false);
        rider.movePath = true;
        enemy.checkMovePath = false;
        enemy.enemyState = EnemyState.MoveWin;
        if (enemy.rb is { } body)
        {
            body.isKinematic = true;
        }
        if (follower is not null)
        {
            follower.ease = Ease.InCubic;
        }
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
        if (path1 is not null)
        {
            rider.ridePath = path1;
            if (follower is not null)
            {
                follower.path = path1;
            }
        }
        if (path2 is not null)
        {
            rider.ridePath2 = path2;
        }
        var car = railway;
        enemy.transform.TweenJump(car.transform.position + SeatOffset, 5f, 1, 1.8f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            enemy.transform.SetParent(car.transform);
            car.StartMoving();
            car.MovementEnded += MovePath2AI;
        });
    }

    /// <summary>The car has reached the end of its path: the opponent walks off along its own path.</summary>
    public void MovePath2AI()
    {
        var rider = holderControler;
        if (rider is null || rider.IsDestroyed || rider.pathFollower is not { } follower)
        {
            return;
        }
        var enemy = rider.enemy;
        enemy.transform.SetParent(posAI);
        if (path2 is not null)
        {
            follower.path = rider.ridePath2;
        }
        enemy.isWin = true;
        rider.ball.SetTrail(false);
        follower.ease = Ease.Linear;
        follower.speed = WalkOffSpeed;
        follower.StartMoving();
        follower.enabled = true;
        rider.movePath = false;
        follower.MovementEnded += ResetBoxAI;
    }

    /// <summary>
    /// The opponent has reached the end of its path: next plane, walking again. This handler
    /// stays on the opponent's follower, so a later ride of the same opponent runs it again.
    /// </summary>
    public void ResetBoxAI()
    {
        var rider = holderControler;
        if (rider is null || rider.IsDestroyed)
        {
            return;
        }
        var enemy = rider.enemy;
        if (rider.pathFollower is { } follower)
        {
            follower.Stop();
            follower.enabled = false;
        }
        rider.moveRailway = false;
        if (enemy.rb is { } body)
        {
            body.isKinematic = false;
        }
        rider.ball.SetTrail(false);
        rider.IsCompleRoad();
        enemy.isWin = false;
        rider.check = true;
        enemy.anim.SetBool(PreConsts.ANIM_FLY, false);
        enemy.anim.SetBool(PreConsts.ANIM_ISPUSH, true);
        if (rider.pathFollower is { } f)
        {
            f.path = null;
        }
    }
}
