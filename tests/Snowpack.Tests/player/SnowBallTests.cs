/*
 * Steps a racer and its snowball through simulated time and checks when the ball grows, pauses,
 * falls, hides and comes back. All but one of the tests take their own small scene from
 * RacerScene, set positions and sizes first, then advance it with Run or Circle and read the state
 * left on the ball and the player. Timings are checked from both sides, with one read just before
 * a change is due and one just after. The last test also starts a whole TestGame, because it
 * measures allocations of a knock-down during a real race.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform;

namespace Snowpack.Tests.Player;

public sealed class SnowBallTests
{
    [Fact]
    public void A_fresh_ball_grows_by_a_fifth_a_second_and_is_pushed_from_0_8()
    {
        var s = RacerScene.Build(RacerScene.OnePlane(40f));
        s.Player.transform.position = new Vector3(0f, 0f, 15f);
        // Stays at -1 until the first frame with rollSnow set, so a ball that is never pushed
        // fails the range check below.
        var rolledAt = -1f;
        var t = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            s.Circle(1f / 60f);
            t += 1f / 60f;
            if (rolledAt < 0f && s.Player.rollSnow)
            {
                rolledAt = t;
            }
        }

        // The first step only enters the growth band (the template rate is 0), so a step's worth short of 1.5.
        Assert.InRange(s.Ball.Size, 1.48f, 1.505f);
        // From 0.5 at 0.2 a second, size 0.8 is reached after 0.3 / 0.2 = 1.5 s.
        Assert.InRange(rolledAt, 1.45f, 1.55f);
        Assert.Equal(0.2f, s.Ball.valueIncreas);
        // The scale follows the size within a short tween.
        Assert.InRange(s.Ball.transform.localScale.X, 1.44f, 1.5f);
        Assert.True(s.Player.anim.GetBool("isPush"));
        Assert.False(s.Player.anim.GetBool("Roll"));
    }

    [Fact]
    public void A_standing_racer_does_not_grow_its_ball()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());

        s.Run(2f);

        // Exact equality is meant: two seconds of growth at 0.2 a second would have given 0.9.
        Assert.Equal(0.5f, s.Ball.Size);
    }

    [Fact]
    public void A_ball_scaled_past_3_does_not_grow()
    {
        var s = RacerScene.Build(RacerScene.OnePlane(40f));
        // Size and scale are set together so they agree before the first step; one second of
        // growth would otherwise show as about 3.21.
        s.Ball.Size = 3.01f;
        s.Ball.transform.localScale = new Vector3(3.01f);
        s.Player.transform.position = new Vector3(0f, 0f, 15f);

        s.Circle(1f);

        Assert.Equal(3.01f, s.Ball.Size);
    }

    [Fact]
    public void Touching_a_wall_pauses_growth_and_leaving_it_resumes()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        // Face the right-hand wall from close by and push into it.
        s.Player.transform.position = new Vector3(6.6f, 0f, 10f);
        s.Player.transform.rotation = MathEx.Euler(0f, 90f, 0f);
        s.Steer(1f, 0f);
        s.Run(0.5f);
        Assert.False(s.Ball.IsScale);
        // Taken only after IsScale has gone false, so the exact comparison a second later covers
        // paused time alone.
        var size = s.Ball.Size;

        s.Run(1f);
        Assert.Equal(size, s.Ball.Size);

        s.Steer(-1f, 0f);
        s.Run(1.5f);
        Assert.True(s.Ball.IsScale);
        // The margin of 0.1 is well under the 0.3 that 1.5 s at 0.2 a second can add, which leaves
        // time to get clear of the wall.
        Assert.True(s.Ball.Size > size + 0.1f);
    }

    [Fact]
    public void A_fall_hides_the_ball_for_a_second_then_it_regrows_unseen_to_half_size()
    {
        var s = RacerScene.Build(RacerScene.OnePlane(40f));
        s.Player.transform.position = new Vector3(0f, 0f, 15f);
        s.Circle(1f);

        // The checks that follow run before any frame is stepped, so Fall itself has to make these
        // changes at once.
        s.Ball.Fall();
        Assert.False(s.Ball.modelTransform.gameObject.activeSelf);
        Assert.False(s.Player.isPlaycanMove);
        Assert.True(s.Player.isPlayerFall);
        Assert.Equal("Fall", s.Player.anim.CurrentState);
        s.Circle(0.5f);
        // Still counted as running while down: every growth step pins the ball small.
        Assert.Equal(new Vector3(0.05f), s.Ball.transform.localScale);

        // Brings the total to 1.02 s, just past the one-second restore. The ball restarts at 0.01
        // and has had about 0.02 s of growth at 0.8 a second, hence a size near 0.026.
        s.Circle(0.52f);
        Assert.True(s.Ball.modelTransform.gameObject.activeSelf);
        Assert.True(s.Player.isPlaycanMove);
        Assert.False(s.Player.isPlayerFall);
        Assert.Equal("Push", s.Player.anim.CurrentState);
        Assert.InRange(s.Ball.Size, 0.01f, 0.05f);

        // Regrowth at 0.8 a second from 0.01 stays invisible for about 0.61 s.
        s.Circle(0.5f);
        Assert.Equal(Vector3.Zero, s.Ball.transform.localScale);
        Assert.True(s.Ball.checkSize);
        Assert.Equal(0.8f, s.Ball.valueIncreas);
        // About 0.72 s after the restore the size has passed 0.5, so the rate is back to 0.2 and
        // the ball shows again.
        s.Circle(0.2f);
        Assert.True(s.Ball.Size >= 0.5f);
        Assert.Equal(0.2f, s.Ball.valueIncreas);
        Assert.True(s.Ball.transform.localScale.X > 0f);
        s.Circle(0.5f);
        // The scale trails the size because of the tween; 0.03 is 0.15 s of growth at 0.2 a
        // second.
        Assert.InRange(s.Ball.transform.localScale.X, s.Ball.Size - 0.03f, s.Ball.Size);
    }

    [Fact]
    public void Two_falls_within_a_second_each_restore_the_ball_a_second_after_their_own_call()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        s.Ball.Fall();
        s.Run(0.5f);
        s.Ball.Fall();

        // Now 1.02 s after the first fall but only 0.52 s after the second: the first restore
        // gives movement back without waiting for the later one.
        s.Run(0.52f);
        Assert.True(s.Player.isPlaycanMove);
        // A marker value: only the second restore, due at 1.5 s, puts it back to 0.01. The racer
        // stands still, so growth cannot blur the exact check.
        s.Ball.Size = 0.3f;
        s.Run(0.5f);

        Assert.Equal(0.01f, s.Ball.Size);
    }

    /// <summary>
    /// Our ball is 0.5 here, so the rows are a tie, a larger opponent, a smaller one, and a smaller
    /// one already falling, where nobody goes down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, true, false)]
    [InlineData(0.7f, false, true, false)]
    [InlineData(0.3f, false, false, true)]
    [InlineData(0.3f, true, false, false)]
    public void Meeting_an_opponent_knocks_over_the_smaller_ball_and_a_tie_goes_to_the_opponent(float theirSize, bool theyAreFalling, bool weFall, bool theyFall)
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var hits = s.PlaysOf(s.Sound.hitSound);
        var vibrations = new CountingVibration();
        s.Engine.Services.Set<IVibration>(vibrations);
        // Placing the opponent on the ball's centre makes the two overlap from the start, with no
        // steering needed.
        var ballCentre = s.Ball.modelTransform.position;
        var opponent = FakeHolder.Place(s.Engine, ballCentre);
        opponent.BallState.Size = theirSize;
        opponent.BallState.checkFall = theyAreFalling;

        s.Run(0.1f);

        Assert.Equal(weFall, s.Player.isPlayerFall);
        Assert.Equal(theyFall, opponent.BallState.Falls == 1);
        Assert.Equal(theyFall, opponent.isEnemyFall);
        var anything = weFall || theyFall;
        // Compared with the count taken before the run; the balls start out overlapping, and the
        // hit must still sound and vibrate just once.
        Assert.Equal(anything ? 1 : 0, s.PlaysOf(s.Sound.hitSound) - hits);
        Assert.Equal(anything ? 1 : 0, vibrations.Count);
        if (weFall)
        {
            Assert.Equal([true], opponent.RacerState.Emojis);
        }
        if (theyFall)
        {
            Assert.Equal([false], opponent.RacerState.Emojis);
            Assert.True(s.Player.emojiHappy!.activeSelf);
        }
    }

    [Fact]
    public void A_pig_knocks_the_ball_over_whatever_its_size()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        // Five times the starting size, so a comparison of sizes could not explain the fall.
        s.GrowBall(2.5f);
        var pig = s.Engine.CreateObject("Pig");
        pig.tag = PreConsts.TAG_PIG;
        pig.transform.position = s.Ball.modelTransform.position;
        pig.AddComponent<BoxCollider>().isTrigger = true;

        s.Run(0.1f);

        Assert.True(s.Player.isPlayerFall);
        Assert.False(s.Ball.modelTransform.gameObject.activeSelf);
        Assert.Equal(1, s.PlaysOf(s.Sound.hitSound));
    }

    private sealed class CountingVibration : IVibration
    {
        public int Count { get; private set; }

        public void Vibrate() => Count++;
    }

    [Fact]
    public void The_first_knock_down_of_a_race_allocates_nothing()
    {
        // A knock-down in another game first, so the measured one runs no code for the first time.
        var warm = RacerScene.Build(RacerScene.OnePlane(40f));
        warm.Ball.Fall();
        warm.Run(2f);
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.RunFor(1f);
        var ball = game.Controller.playerControler!.Ball!;

        // The delegate for ball.Fall is created before the helper is entered, so its own
        // allocation stays out of the measured bytes.
        var bytes = Allocations.OnThisThread(ball.Fall);

        Assert.Equal(0, bytes);
        // And it is a knock-down: the ball is gone until it is put back.
        Assert.False(ball.modelTransform.gameObject.activeSelf);
        game.RunFor(1.2f);
        Assert.True(ball.modelTransform.gameObject.activeSelf);
    }
}
