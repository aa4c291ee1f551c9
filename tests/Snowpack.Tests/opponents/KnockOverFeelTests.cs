/*
 * Plays a full game up to the start of a race, then causes a fall or a finish and reads the state
 * of the particle effects and the camera shake. The tests share one pattern: find the effect, note
 * its state before the event, trigger the event, and step frames before looking again. The burst
 * of a knock-over is counted through PlayCount, because what matters is one more play than before.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Opponents;

/// <summary>Impacts are felt: a knock-over throws snow off the ball and shakes the view a little (the player's own only), spray grows with the ball, the finish bursts.</summary>
public sealed class KnockOverFeelTests
{
    /// <summary>
    /// Inactive children are searched too, so the burst is found whether or not its object is
    /// showing. Single makes the lookup fail if a racer has no such effect or has two.
    /// </summary>
    private static ParticleEffect Burst(SceneObject racer) =>
        racer.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Single(e => e.kind == EmojiBubble.KnockKind);

    [Fact]
    public void The_player_knocked_over_throws_snow_and_the_view_shakes_then_settles()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        var player = game.Controller.playerControler!;
        var shake = game.Engine.FindObjectOfType<CameraShake>()!;
        var burst = Burst(player.gameObject);
        var plays = burst.PlayCount;
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset);

        // Falling through the ball exercises the whole chain: the angry face, one burst and the
        // shake must all follow within three frames.
        player.Ball!.Fall();
        game.Frames(3);
        Assert.True(player.emojiAngry!.activeInHierarchy);
        Assert.Equal(plays + 1, burst.PlayCount);
        Assert.True(shake.IsShaking);
        var biggest = 0f;
        // The offset changes from frame to frame and one sample could catch it near zero, so the
        // largest of ten is kept.
        for (var i = 0; i < 10; i++)
        {
            biggest = MathF.Max(biggest, shake.Offset.Length());
            game.Frame();
        }
        // The lower bound proves a visible movement. The upper one leaves room for an offset on
        // two axes at once, whose length could reach about 1.41 times the amplitude.
        Assert.InRange(biggest, 0.02f, shake.maxAmplitude * 1.5f);

        // Thirteen frames of the shake have already passed, so waiting its full length plus 0.1 s
        // surely ends beyond it. The offset must then be exactly zero, leaving the view where it
        // was.
        game.RunFor(shake.seconds + 0.1f);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.Offset);
    }

    [Fact]
    public void A_rival_knocked_over_throws_snow_but_leaves_the_view_still()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        var rival = LevelManager.instance!.enemys[0];
        var shake = game.Engine.FindObjectOfType<CameraShake>()!;
        var burst = Burst(rival.gameObject);
        var plays = burst.PlayCount;

        // False asks for the angry face. Showing it is enough to play the rival's burst, without
        // going through its ball.
        rival.ShowEmoji(false);
        game.Frames(2);
        Assert.Equal(plays + 1, burst.PlayCount);
        Assert.False(shake.IsShaking);
    }

    /// <summary>
    /// The expected sprays equal the square root of twice the ball size: 0.5 gives 1, 2 gives 2,
    /// and 3 gives the root of 6, about 2.449.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 2.449f)]
    public void The_snow_a_racer_kicks_up_grows_with_its_ball(float ball, float spray)
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        var player = game.Controller.playerControler!;
        // Size and scale are set together so the ball stays consistent, and the next frame lets
        // the spray pick the new size up.
        player.Ball!.Size = ball;
        player.Ball.transform.localScale = new Vector3(ball);
        game.Frame();
        Assert.Equal(spray, player.vfxSnow!.size, 2);
        // The burst of a knock-over is as big as the spray.
        player.Ball.Fall();
        game.Frame();
        Assert.Equal(spray, Burst(player.gameObject).size, 2);
    }

    [Fact]
    public void Crossing_the_finish_bursts_snow_along_the_gate()
    {
        using var game = TestGame.AtHome();
        game.Controller.PlayGame();
        game.Frame();
        var level = LevelManager.instance!;
        var burst = level.vfxWin.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Single(e => e.kind == "finish");
        Assert.False(burst.isPlaying);
        var gate = level.gameObject.GetComponentInChildren<DoorWinGame>()!.transform.position;

        level.FXWin();
        game.Frame();
        Assert.True(burst.isPlaying);
        Assert.Equal(gate.Z, burst.transform.position.Z, 1);
        // On the snow the winner runs on, not up in the air with the confetti.
        Assert.Equal(level.winTarget.position.Y, burst.transform.position.Y, 1);
    }
}
