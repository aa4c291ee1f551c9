/*
 * Checks how the player's racer turns, walks, boosts, shows emoji bubbles and displays its name.
 * Each test builds a scene with RacerScene.Build, which lets the racer settle for three frames,
 * then sets the stick with Steer and advances time. The stick keeps its value until the next
 * Steer, so a test that never steers has a standing racer. Expected speeds and turns follow from
 * RacerScene.Tuning: speed 4, 720 degrees a second on the ground and a five-second boost.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Player;

public sealed class PlayerControlerTests
{
    [Fact]
    public void With_no_input_the_racer_stands_and_shows_no_run_animation()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var start = s.Player.transform.position;

        s.Run(1f);

        Assert.False(s.Player.isRunning);
        Assert.False(s.Player.anim.GetBool("Roll"));
        Assert.False(s.Player.anim.GetBool("isPush"));
        Assert.False(s.Player.anim.GetBool("SnowBoard"));
        Assert.Equal(start.X, s.Player.transform.position.X, 3);
        Assert.Equal(start.Z, s.Player.transform.position.Z, 3);
    }

    [Theory]
    [InlineData(false, "Roll")]
    [InlineData(false, "isPush")]
    [InlineData(false, "SnowBoard")]
    [InlineData(true, "Roll")]
    [InlineData(true, "isPush")]
    [InlineData(true, "SnowBoard")]
    public void A_movement_flag_something_else_turned_is_set_back_the_next_frame(bool running, string flag)
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        if (running)
        {
            s.Steer(0f, 1f);
        }
        s.Run(0.5f);
        Assert.Equal(running, s.Player.isRunning);
        // The expected value is read from the settled racer, so one test body serves standing and
        // running. Writing the opposite guarantees a real change for the next frame to undo.
        var expected = s.Player.anim.GetBool(flag);

        s.Player.anim.SetBool(flag, !expected);
        s.Host.Frame();

        Assert.Equal(expected, s.Player.anim.GetBool(flag));
    }

    [Fact]
    public void Pushing_right_turns_at_most_12_degrees_in_a_sixtieth_and_steps_along_the_old_facing()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        var before = s.Body.position;

        s.Steer(1f, 0f);
        s.Host.Frame();

        // 720 degrees a second over 60 frames is 12 degrees a frame, and speed 4 gives a step of 4
        // / 60, about 0.067. The step has no x part because it uses the facing from before the
        // turn.
        Assert.Equal(12f, s.Player.transform.eulerAngles.Y, 2);
        var step = s.Body.position - before;
        Assert.Equal(0f, step.X, 4);
        Assert.Equal(4f / 60f, step.Z, 4);
        Assert.True(s.Player.isRunning);
        Assert.True(s.Player.anim.GetBool("Roll"));
    }

    [Fact]
    public void Holding_right_turns_the_racer_to_face_right_in_eight_frames()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        s.Steer(1f, 0f);

        s.Host.Frames(7);

        // 7 frames at 12 degrees make 84; the eighth stops at the input's direction.
        Assert.Equal(84f, s.Player.transform.eulerAngles.Y, 1);
        s.Host.Frames(1);
        Assert.Equal(90f, s.Player.transform.eulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.7f, -0.7f)]
    [InlineData(0f, 1f)]
    public void On_a_road_any_input_walks_the_racer_forward_along_it(float h, float v)
    {
        var s = RacerScene.Build(RacerScene.TwoPlanes(gap: 8f, spawnZ: 15f));
        // The ball is made big enough to keep paying for the road while the racer is measured; a
        // spent ball would freeze it.
        s.GrowBall(3f);
        s.Steer(0f, 1f);
        Assert.True(s.RunUntil(() => s.Player.moveRoad, 3f));
        var laneX = s.Player.transform.position.X;
        var z = s.Player.transform.position.Z;

        s.Steer(h, v);
        s.Run(0.5f);

        Assert.True(s.Player.isBuildRoad);
        // Half a second at speed 4 covers about 2 units, so 1.5 leaves some slack yet still rules
        // out a racer that stands or walks back.
        Assert.True(s.Player.transform.position.Z > z + 1.5f, $"walked from {z} to {s.Player.transform.position.Z}");
        Assert.Equal(laneX, s.Player.transform.position.X, 3);
        // The angle is wrapped to a signed value because a heading a hair left of forward may read
        // as nearly 360 instead of nearly 0.
        Assert.Equal(0f, MathEx.WrapSigned(s.Player.transform.eulerAngles.Y), 2);
    }

    [Fact]
    public void Road_mode_before_any_road_was_entered_neither_turns_nor_advances()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        // The odd 40-degree start makes a turn in either direction visible, since the forward
        // stick would otherwise pull the facing to 0.
        s.Player.transform.rotation = MathEx.Euler(0f, 40f, 0f);
        var start = s.Player.transform.position;
        // The flag is set by hand, without passing an entry zone, so the racer has no road to
        // follow. It still counts as running, because the stick is held.
        s.Player.isBuildRoad = true;

        s.Steer(0f, 1f);
        s.Run(0.5f);

        Assert.Equal(40f, s.Player.transform.eulerAngles.Y, 2);
        Assert.Equal(start.Z, s.Player.transform.position.Z, 3);
        Assert.True(s.Player.isRunning);
    }

    /// <summary>
    /// A boost time of 2.5 is expected to last 3 seconds and a time of 0 still lasts 1, while 5
    /// stays 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 3f)]
    public void A_boost_holds_speed_8_for_its_whole_seconds_then_leaves_6(float timeFasterSpeed, float lasts)
    {
        var s = RacerScene.Build(RacerScene.OnePlane(), RacerScene.Tuning with { timeFasterSpeed = timeFasterSpeed });

        s.Player.X2SpeedPlayer();
        Assert.Equal(8f, s.Player.Speed);
        Assert.True(s.Player.moveSpeed);
        Assert.All(s.Player.skis, ski => Assert.True(ski.activeSelf));

        // The two checks bracket the end of the boost, 0.05 seconds before and 0.05 seconds after
        // it. For a 3-second boost they fall at 2.95 and 3.05.
        s.Run(lasts - 0.05f);
        Assert.Equal(8f, s.Player.Speed);
        s.Run(0.1f);

        // The speed afterwards is 6, not the 4 the racer was built with, so a boost leaves it
        // faster for good as far as this test looks.
        Assert.Equal(6f, s.Player.Speed);
        Assert.False(s.Player.speedX2);
        Assert.False(s.Player.moveSpeed);
        Assert.All(s.Player.skis, ski => Assert.False(ski.activeSelf));
        Assert.Equal(Vector3.Zero, s.Player.body!.transform.localPosition);
    }

    [Fact]
    public void A_second_boost_two_seconds_into_a_five_second_boost_lasts_five_seconds_from_its_start()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        s.Player.X2SpeedPlayer();
        s.Run(2f);

        s.Player.X2SpeedPlayer();
        // This check falls 6.95 seconds after the first boost, well past that one's own end at 5.
        // Still having speed 8 shows that the first boost's timer no longer ends the second; the
        // next check, at 7.05, is past the end of both.
        s.Run(4.95f);
        Assert.Equal(8f, s.Player.Speed);
        s.Run(0.1f);

        Assert.Equal(6f, s.Player.Speed);
    }

    [Fact]
    public void The_boost_flies_the_racer_on_skis_with_the_snowboard_animation()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        s.Player.X2SpeedPlayer();
        s.Steer(0f, 1f);

        s.Run(0.5f);

        Assert.True(s.Player.anim.GetBool("SnowBoard"));
        Assert.False(s.Player.anim.GetBool("Roll"));
        // The body is lifted 0.1 above the racer's origin while it boosts; the boost's end puts it
        // back at zero.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), s.Player.body!.transform.localPosition);
        Assert.True(s.Player.vfxSpeed!.isPlaying);
    }

    [Fact]
    public void A_video_watched_to_the_end_starts_the_boost()
    {
        var s = RacerScene.Build(RacerScene.OnePlane(), ads: AdSimulationMode.Fill);
        s.Run(2f);

        // X2Speed goes by way of the video, unlike X2SpeedPlayer, which boosts at once. The boost
        // is therefore waited for instead of checked right after the call.
        s.Player.X2Speed();
        Assert.True(s.RunUntil(() => s.Player.speedX2, 10f));

        Assert.Equal(8f, s.Player.Speed);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_leaves_the_speed_as_it_was()
    {
        var s = RacerScene.Build(RacerScene.OnePlane(), ads: AdSimulationMode.NoFill);
        s.Run(2f);

        s.Player.X2Speed();
        s.Run(8f);

        // Speed 4 is the tuning's starting value, so neither the boost's 8 nor the 6 that follows
        // one was applied.
        Assert.Equal(4f, s.Player.Speed);
        Assert.False(s.Player.speedX2);
    }

    [Fact]
    public void A_knock_over_shows_the_angry_bubble_and_stops_the_racer_until_the_ball_is_back()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());
        s.Steer(0f, 1f);
        s.Run(0.5f);

        s.Player.ShowEmoji(false);
        // The step asked for in the last running frame still lands.
        s.Run(0.05f);
        // The resting place is taken only after that last step has landed; measured earlier, the
        // step would look like movement after the fall.
        var z = s.Player.transform.position.Z;
        s.Run(0.5f);

        Assert.True(s.Player.emojiBG!.activeSelf);
        Assert.True(s.Player.emojiAngry!.activeSelf);
        Assert.False(s.Player.emojiHappy!.activeSelf);
        Assert.Equal(new Vector3(80f, 100f, 0f), s.Player.emojiBG.transform.localPosition);
        Assert.Equal("Fall", s.Player.anim.CurrentState);
        Assert.True(s.Player.isPlayerFall);
        Assert.Equal(z, s.Player.transform.position.Z, 2);
    }

    [Fact]
    public void A_happy_bubble_does_not_stop_the_racer()
    {
        var s = RacerScene.Build(RacerScene.OnePlane());

        s.Player.ShowEmoji(true);

        Assert.True(s.Player.emojiHappy!.activeSelf);
        Assert.False(s.Player.emojiAngry!.activeSelf);
        Assert.True(s.Player.isPlaycanMove);
        // Two seconds are enough for the bubble to hide itself again.
        s.Run(2f);
        Assert.False(s.Player.emojiBG!.activeSelf);
    }

    [Fact]
    public void The_name_tag_shows_the_stored_name()
    {
        Snowpack.Tests.Game.LevelScene.ResetStatics();
        var s = RacerScene.Build(RacerScene.OnePlane());
        Prefs.Of(s.Engine).SAVENAME = "Mira";
        // The name is stored after the scene's own racer was built, so a second racer is created
        // to pick it up, and one frame lets it start.
        var again = s.Engine.Instantiate(PlayerTemplate.Create(RacerScene.Tuning), Vector3.Zero);
        s.Host.Frame();

        Assert.Equal("Mira", again.GetComponent<PlayerControler>()!.txtName.text);
    }
}
