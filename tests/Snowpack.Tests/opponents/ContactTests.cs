/*
 * Checks what happens when opponents' snowballs meet each other, the player's body or the player's
 * ball. Two builders set the collisions up: HeadOn sends two opponents at each other, and
 * IntoThePlayer sends one at a standing player. Both switch off ball growth, turning and
 * retargeting, so the sizes passed in decide the outcome. Each test then runs the scene until a
 * fall, or for a fixed time, and reads the fall flags, emojis and racer states. A fall is either
 * marked in isEnemyFall, which sends the racer walking at random, or unmarked, which leaves its
 * way alone.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Opponents;

public sealed class ContactTests
{
    /// <summary>Opponents 1 and 2 walking head-on into each other in the middle of plane 0.</summary>
    private static OpponentScene HeadOn(float size1, float size2)
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2));
        // The two start 8 units apart on the same x, so their straight paths must meet.
        s.Place(1, new Vector3(0f, 0f, 5f));
        s.Place(2, new Vector3(0f, 0f, 13f));
        s.Enemy(2).transform.rotation = MathEx.Euler(0f, 180f, 0f);
        s.GrowBall(1, size1);
        s.GrowBall(2, size2);
        foreach (var e in s.Enemies)
        {
            var h = e.GetComponent<HolderControler>()!;
            // The holder picks a road once its ball passes this size; 5 is far above the sizes
            // used here, so neither racer leaves its line.
            h.randomSizeBall = 5f;
            // Growth is off so that the sizes under comparison are still the given ones at
            // contact.
            h.ball.IsScale = false;
            // MoveSlide does nothing on arrival, and with a turn rate of zero the racers keep the
            // facing they were given.
            e.enemyState = EnemyState.MoveSlide;
            e.rotationSpeed = 0f;
        }
        s.Enemy(1).target = new Vector3(0f, 0f, 40f);
        s.Enemy(2).target = new Vector3(0f, 0f, -40f);
        return s;
    }

    /// <summary>
    /// The rule between two balls is symmetric: the smaller one falls on either side, and at 1.2
    /// against 1.2 neither does.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, false, true)]
    [InlineData(1f, 1.5f, true, false)]
    [InlineData(1.2f, 1.2f, false, false)]
    public void Of_two_opponents_the_smaller_ball_falls_and_equal_balls_pass(float size1, float size2, bool firstFalls, bool secondFalls)
    {
        var s = HeadOn(size1, size2);

        s.Run(1.6f);

        // A fall lasts about a second, so by 1.6 s it may be under way or already over. The last
        // condition catches a ball that has come back tiny, since both start at 1 or more.
        Assert.Equal(firstFalls, s.Ball(1).checkFall || s.Ball(1).PendingResets > 0 || s.Ball(1).Size < 0.5f);
        Assert.Equal(secondFalls, s.Ball(2).checkFall || s.Ball(2).PendingResets > 0 || s.Ball(2).Size < 0.5f);
        if (firstFalls || secondFalls)
        {
            var loser = s.Enemy(firstFalls ? 1 : 2);
            var winner = s.Enemy(firstFalls ? 2 : 1);
            Assert.True(loser.emojiAngry!.activeSelf);
            Assert.True(winner.emojiHappy!.activeSelf);
        }
        else
        {
            // They walked through each other.
            Assert.True(s.Enemy(1).transform.position.Z > s.Enemy(2).transform.position.Z);
        }
    }

    [Fact]
    public void A_ball_knocked_over_by_another_is_marked_and_its_racer_walks_at_random()
    {
        var s = HeadOn(1.5f, 1f);
        // Starting from EndBridge makes the MoveRandom checked below a change the fall caused.
        s.Enemy(2).enemyState = EnemyState.EndBridge;

        Assert.True(s.RunUntil(() => s.Ball(2).checkFall, 2f));
        // The holder may run before the ball within a frame, so it gets one more frame to react to
        // the fall.
        s.Frame();

        Assert.True(s.Holder(2).isEnemyFall);
        Assert.Equal(EnemyState.MoveRandom, s.Enemy(2).enemyState);
        Assert.False(s.Holder(1).isEnemyFall);
    }

    /// <summary>The player standing on plane 0 and opponent 1 walking into its side, clear of the player's ball.</summary>
    private static OpponentScene IntoThePlayer(float opponentBall, float playerBall)
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2), withPlayer: true);
        s.Park(2, new Vector3(-6f, 0f, 30f));
        var player = s.Player!;
        player.transform.position = new Vector3(0f, 0f, 8f);
        // The position goes to the physics body as well as the transform, so the two agree on
        // where the player stands.
        player.mybody!.MovePosition(new Vector3(0f, 0f, 8f));
        var ball = player.Ball!;
        // Size and the transform's scale are separate values, so both are set to the same number.
        ball.Size = playerBall;
        ball.transform.localScale = new Vector3(playerBall);
        ball.IsScale = false;
        // The path runs along +x at z 7.4, just 0.6 off the player's centre at z 8, so the ball
        // meets the body.
        s.Place(1, new Vector3(-4f, 0f, 7.4f));
        s.Enemy(1).transform.rotation = MathEx.Euler(0f, 90f, 0f);
        s.GrowBall(1, opponentBall);
        s.Ball(1).IsScale = false;
        s.Holder(1).randomSizeBall = 5f;
        s.Enemy(1).enemyState = EnemyState.MoveSlide;
        s.Enemy(1).rotationSpeed = 0f;
        s.Enemy(1).target = new Vector3(40f, 0f, 7.4f);
        return s;
    }

    /// <summary>
    /// Unlike ball against ball, a tie has a loser here: at 1 against 1 the opponent falls and the
    /// player stays up.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 1.5f, false)]
    public void An_opponents_ball_knocks_the_player_over_only_when_it_is_bigger(float opponentBall, float playerBall, bool playerFalls)
    {
        var s = IntoThePlayer(opponentBall, playerBall);
        var player = s.Player!;

        // Either fall ends the wait, so a wrong winner fails in the checks below and only a missed
        // contact fails here.
        Assert.True(s.RunUntil(() => player.isPlayerFall || s.Ball(1).checkFall, 2f), "the ball never met the player");

        Assert.Equal(playerFalls, player.isPlayerFall);
        Assert.Equal(!playerFalls, s.Ball(1).checkFall);
        Assert.Equal(playerFalls, s.Enemy(1).emojiHappy!.activeSelf);
        Assert.Equal(!playerFalls, s.Enemy(1).emojiAngry!.activeSelf);
        // Losing to the player's body is not a marked fall: the racer keeps its way.
        Assert.False(s.Holder(1).isEnemyFall);
        // One contact gives one hit sound, even if the bodies overlap for several frames.
        Assert.Single(s.Audio.PlaysOf(s.Sound.hitSound.name));
    }

    [Fact]
    public void An_opponent_knocked_over_by_the_players_body_rule_carries_on_a_second_later_with_a_tiny_ball()
    {
        var s = IntoThePlayer(1f, 1.5f);
        Assert.True(s.RunUntil(() => s.Ball(1).checkFall, 2f));
        var target = s.Enemy(1).target;

        // The ball comes back one second after the fall; the extra 0.05 s is three frames of
        // margin.
        s.Run(1.05f);

        Assert.False(s.Ball(1).checkFall);
        Assert.True(s.Enemy(1).isCanMove);
        Assert.Equal(EnemyState.MoveSlide, s.Enemy(1).enemyState);
        Assert.Equal(target, s.Enemy(1).target);
        // Growth is still off from the setup, so the size stays at its restart value of 0.01 while
        // the drawn scale is zero.
        Assert.Equal(0.01f, s.Ball(1).Size, 3);
        Assert.Equal(Vector3.Zero, s.Ball(1).transform.localScale);
    }

    [Fact]
    public void The_players_bigger_ball_marks_the_opponents_fall()
    {
        var s = OpponentScene.Build(OpponentScene.Course(opponents: 2), withPlayer: true);
        s.Park(2, new Vector3(-6f, 0f, 30f));
        var player = s.Player!;
        var ball = player.Ball!;
        ball.Size = 2f;
        ball.transform.localScale = new Vector3(2f);
        ball.IsScale = false;
        // The opponent stands where the player's ball will roll into its body.
        s.Park(1, new Vector3(0f, 0f, player.transform.position.Z + 3f));
        s.GrowBall(1, 0.8f);
        s.Ball(1).IsScale = false;
        // The stick pushes the player along +z, towards the opponent waiting 3 units ahead.
        s.Joystick.Override = Vector2.UnitY;

        Assert.True(s.RunUntil(() => s.Ball(1).checkFall, 2f));

        // Being hit by the player's ball marks the fall, whereas losing to the player's body does
        // not.
        Assert.True(s.Holder(1).isEnemyFall);
        Assert.False(player.isPlayerFall);
        Assert.True(player.emojiHappy!.activeSelf);
        Assert.True(s.Enemy(1).emojiAngry!.activeSelf);
    }
}
