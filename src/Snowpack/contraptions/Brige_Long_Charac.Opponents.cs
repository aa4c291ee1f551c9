/*
 * Carries an opponent over the bridge. Boarding sets holderControler and calls HandleAI, which
 * switches the opponent to MoveWin, turns the zone's box off and slides it to the path's first
 * point. When that 0.3-second tween completes, the follower starts, and its MovementEnded event
 * calls ResetBoxAI to restore roaming.
 */
namespace Snowpack;

/// <summary>The long bridge's opponent half: it rides in <c>MoveWin</c> and is handed back once.</summary>
public sealed partial class Brige_Long_Charac
{
    public override void HandleAI()
    {
        var rider = holderControler!;
        var enemy = rider.enemy;
        var follower = rider.pathFollower;
        enemy.isWin = true;
        rider.check = false;
        if (follower is not null)
        {
            follower.path = path1;
        }
        rider.ridePath = path1;
        rider.ball.SetTrail(false);
        enemy.enemyState = EnemyState.MoveWin;
        rider.movePath = true;
        enemy.checkMovePath = false;
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.enabled = false;
        }
        // With no path or an empty one, the target is where the opponent already stands, so the
        // tween moves nothing but its completion step is still set up.
        var first = path1 is { Count: > 0 } p ? p.GetPoint(0) : enemy.transform.position;
        enemy.transform.TweenPosition(first, 0.3f).OnComplete(() =>
        {
            if (follower is null)
            {
                return;
            }
            follower.StartMoving();
            follower.enabled = true;
            // Subscribed only after StartMoving, so the hand-back is tied to this ride's movement.
            follower.MovementEnded += ResetBoxAI;
        });
    }

    /// <summary>Runs once per bridge: later ends of the same follower find <see cref="check"/> set and do nothing.</summary>
    public void ResetBoxAI()
    {
        var rider = holderControler;
        if (rider is null || rider.IsDestroyed || rider.moveRailway || check)
        {
            return;
        }
        var enemy = rider.enemy;
        rider.movePath = false;
        rider.check = true;
        enemy.isWin = false;
        enemy.checkMovePath = true;
        rider.IsCompleRoad();
        rider.ball.SetTrail(true);
        enemy.enemyState = EnemyState.MoveRandom;
        enemy.anim.SetBool(PreConsts.ANIM_FLY, false);
        enemy.anim.SetBool(PreConsts.ANIM_ISPUSH, true);
        check = true;
    }
}
