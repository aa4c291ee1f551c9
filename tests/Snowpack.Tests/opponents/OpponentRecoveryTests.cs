/*
 * Puts opponent 1 into situations it cannot leave by itself and checks that OpponentRecovery
 * notices and returns it to gathering. Each test builds a two-plane course, parks opponent 2 out
 * of the way, sets opponent 1's position or state by hand and runs frames. The recovery keeps a
 * separate counter for each case: Recoveries for a drop, GaveUp for a point never reached, and
 * Shuttles for turning back repeatedly. The counters show which rule acted, and enemyState shows
 * where the opponent ended up.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class OpponentRecoveryTests
{
    [Fact]
    public void An_opponent_that_drops_into_a_gap_is_put_back_on_its_plane_with_a_fresh_ball()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        // Parking sets isWin and closes the holder's check, so opponent 2 stays put and cannot
        // disturb the outcome.
        s.Park(2, new Vector3(-6f, 0f, 2f));
        var e = s.Enemy(1);
        var recovery = e.GetComponent<OpponentRecovery>()!;
        s.GrowBall(1, 1.5f);
        // Over the water between the planes, nowhere to stand.
        s.Place(1, new Vector3(0f, 0f, 23f));

        Assert.True(s.RunUntil(() => recovery.Recoveries == 1, 3f), "it was never put back");

        // Plane 0 ends at z 20 and the gap reaches to 26, so the drop at 23 was midway. The
        // opponent must return to the plane behind it, not be carried across.
        var plane = s.Level.Plane[0].GetComponent<MeshRenderer>()!.bounds;
        Assert.Equal(plane.max.Y, e.transform.position.Y, 2);
        Assert.InRange(e.transform.position.Z, plane.min.Z, plane.max.Z);
        // Being put back counts as a fall: the fall flags are up at first, and within 1.1 s the
        // ball's flag clears and the opponent can move again.
        Assert.True(s.Ball(1).checkFall);
        Assert.True(s.Holder(1).isEnemyFall);
        s.Run(1.1f);
        Assert.False(s.Ball(1).checkFall);
        Assert.True(e.isCanMove);
        Assert.Equal(EnemyState.MoveRandom, e.enemyState);
        // Still one, so putting it back did not itself set off another recovery.
        Assert.Equal(1, recovery.Recoveries);
    }

    [Fact]
    public void An_opponent_circling_a_point_it_can_never_reach_gives_the_attempt_up()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        s.Park(2, new Vector3(-6f, 0f, 2f));
        var e = s.Enemy(1);
        var h = s.Holder(1);
        var recovery = e.GetComponent<OpponentRecovery>()!;
        s.Place(1, new Vector3(0f, 0f, 8f));
        h.randomSizeBall = 5f;
        s.Frame();
        // A start point 1.5 above the plane: arrival is measured in three dimensions, so it is never reached.
        var high = s.Engine.CreateObject("High");
        // Even right below this point the opponent is 1.5 away from it.
        high.transform.position = new Vector3(0f, 1.5f, 10f);
        e.StarTarget = high.transform;
        // State, target and the connect flag are set together to put the opponent on its way to a
        // road start, as if it had chosen to go there.
        e.enemyState = EnemyState.Find_StartBridge;
        e.target = high.transform.position;
        h.isConnecTarget = true;

        // After 3 s the attempt must still be on, so the recovery is not too hasty. The distance
        // leaves out height, which shows the opponent did get close on the ground.
        s.Run(3f);
        Assert.Equal(EnemyState.Find_StartBridge, e.enemyState);
        Assert.True(Vector2.Distance(new Vector2(e.transform.position.X, e.transform.position.Z), new Vector2(0f, 10f)) < 2f, "it should be circling the point");

        // The limit is the recovery's own stuckSeconds plus a second's margin, so it follows the
        // setting if that changes.
        Assert.True(s.RunUntil(() => recovery.GaveUp == 1, recovery.stuckSeconds + 1f));
        Assert.Equal(EnemyState.MoveRandom, e.enemyState);
        Assert.False(h.isConnecTarget);
    }

    /// <summary>
    /// Both cases make the same turns. They differ in whether the road lengthens between them, and
    /// that progress alone must keep the recovery from stepping in.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void An_opponent_turning_back_from_its_road_again_and_again_without_building_it_goes_back_to_gathering(bool roadGrows, int broken)
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        s.Park(2, new Vector3(-6f, 0f, 2f));
        var e = s.Enemy(1);
        var h = s.Holder(1);
        var recovery = e.GetComponent<OpponentRecovery>()!;
        s.Place(1, new Vector3(e.transform.position.X, 0f, 8f));
        h.randomSizeBall = 5f;
        s.Frame();
        var road = e.Road[0];
        // Headed across, then back to the road's start, as the out-of-snow rule sends it: each turn in its own frames.
        for (var turn = 0; turn < recovery.shuttleTurns; turn++)
        {
            h.isConnecTarget = true;
            e.StarTarget = e.Point_StarTarget[0];
            e.enemyState = EnemyState.EndBridge;
            s.Run(0.2f);
            if (roadGrows)
            {
                // Growth of 0.4 along the road per turn stands for snow laid, so this attempt
                // counts as building.
                road.localScale += new Vector3(0f, 0f, 0.4f);
            }
            e.enemyState = EnemyState.Find_StartBridge;
            e.target = e.StarTarget.position;
            s.Run(0.2f);
        }

        Assert.Equal(broken, recovery.Shuttles);
        if (broken == 1)
        {
            Assert.Equal(EnemyState.MoveRandom, e.enemyState);
            Assert.True(h.ball.IsScale);
            // The log counts planes from 1, so the way off plane index 0 is reported as plane 1,
            // and just once however many turns led to it.
            Assert.Single(s.Engine.Log.Lines, l => l.Text.StartsWith("Opponent 1: turned back from its way off plane 1", StringComparison.Ordinal));
        }
        else
        {
            // With the road growing, the opponent is left in the state the last turn gave it, and
            // nothing is logged.
            Assert.Equal(EnemyState.Find_StartBridge, e.enemyState);
            Assert.DoesNotContain(s.Engine.Log.Lines, l => l.Text.StartsWith("Opponent 1: turned back", StringComparison.Ordinal));
        }
    }
}
