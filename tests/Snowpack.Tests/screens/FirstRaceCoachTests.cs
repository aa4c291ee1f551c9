/*
 * Covers what the coach tells a racer about snow and roads: the roll hint of level 1, the gauge
 * shown on a road, and the line saying the ball is too small. The tests steer with the joystick
 * override and step frames until the player's or the road's state changes, then give the coach one
 * more frame before reading its widgets. To get a ball that is surely too small they move the
 * racer to the road's entry right after the start; to get one that is big enough they roll for it
 * or set its size by hand.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class FirstRaceCoachTests
{
    private static FirstRaceCoach Coach(TestGame game) => game.Screens.Ingame.GetComponent<FirstRaceCoach>()!;

    /// <summary>
    /// The course runs towards greater z, so the road with the smallest z is the first one met.
    /// Inactive roads are searched as well.
    /// </summary>
    private static RoadControler FirstRoad(TestGame game) =>
        LevelManager.instance!.gameObject.GetComponentsInChildren<RoadControler>(includeInactive: true).MinBy(r => r.transform.position.Z)!;

    private static void HoldForward(TestGame game) => game.Screens.joystick.Override = Vector2.UnitY;

    // The opponents stay where they start, so none can knock the player's ball over.
    private static void HoldRivals()
    {
        // Reads the current LevelManager, so a level has to be loaded before this is called.
        foreach (var rival in LevelManager.instance!.enemys)
        {
            rival.isWin = true;
        }
    }

    /// <summary>Puts the racer just before the road's entry and holds the stick forward.</summary>
    private static void RollOnto(TestGame game, PlayerControler player, RoadControler road)
    {
        // Stops 2.5 short of the road along z: a road at z 20 puts the racer at 17.5, leaving a
        // short roll that hardly grows the ball.
        var at = new Vector3(road.transform.position.X, road.transform.position.Y, road.transform.position.Z - 2.5f);
        player.transform.position = at;
        // The body is given the same spot as the transform, so the two agree when the next step
        // runs.
        player.mybody!.MovePosition(at);
        HoldForward(game);
    }

    [Fact]
    public void On_level_1_the_hint_stays_up_until_the_ball_can_pay_for_the_first_road_and_then_is_gone_for_the_run()
    {
        using var game = TestGame.AtHome();
        var coach = Coach(game);
        Assert.False(coach.hint.activeInHierarchy);

        // The hint is about the player's own ball.
        HoldRivals();
        game.Controller.PlayGame();
        game.Frame();
        Assert.True(coach.hint.activeInHierarchy);
        Assert.Equal("Roll to grow your snowball, it pays for the road", coach.hint.GetComponentInChildren<Text>()!.text);

        // Standing still teaches nothing new: the hint stays.
        game.RunFor(2f);
        Assert.True(coach.hint.activeInHierarchy);

        HoldForward(game);
        var player = game.Controller.playerControler!;
        var road = FirstRoad(game);
        // Reads the hint's own flag, not activeInHierarchy, so a hidden parent screen cannot pass
        // for a hint that went away.
        Assert.True(game.Game.RunUntil(() => !coach.hint.activeSelf, 60 * 10));
        Assert.False(player.isBuildRoad);
        // Still off the road, the ball must already be worth the whole of it: for a road of 20
        // steps, the hint may go at 20 but not at 19.
        Assert.True(RoadBudget.Steps(player.Ball!) >= RoadBudget.StepsToComplete(road));

        // Spending the ball on the road does not bring it back.
        Assert.True(game.Game.RunUntil(() => road.IsComplete, 60 * 10));
        game.RunFor(1f);
        Assert.False(coach.hint.activeSelf);
    }

    [Fact]
    public void Past_level_1_there_is_no_hint()
    {
        // The stored level counts from 0, so 1 is the second level.
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, 1));
        var coach = Coach(game);
        game.Controller.PlayGame();
        var seen = false;
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            seen |= coach.hint.activeInHierarchy;
        }
        Assert.False(seen);
    }

    [Fact]
    public void On_a_road_the_gauge_shows_enough_snow_in_green_and_goes_when_the_road_is_done()
    {
        using var game = TestGame.AtHome();
        var coach = Coach(game);
        var player = game.Controller.playerControler!;
        var road = FirstRoad(game);
        game.Controller.PlayGame();
        HoldForward(game);

        var onPlane = true;
        // Game time bounds the loop, as a racer who never gets to a road would otherwise keep it
        // going for ever; the gauge asserts after it then fail.
        while (!player.isBuildRoad && game.Engine.Time.time < 30f)
        {
            game.Frame();
            // The frame in which the racer steps onto the road is excused, since the gauge may
            // come up in it. In the frames before that, one sighting turns the flag false for
            // good.
            onPlane &= player.isBuildRoad || !coach.gauge.activeSelf;
        }
        Assert.True(onPlane, "the gauge showed on the plane");
        game.Frame();
        Assert.True(coach.gauge.activeInHierarchy);
        Assert.Same(road, coach.GaugeRoad);
        Assert.Equal(1f, coach.gaugeFill.fillAmount);
        Assert.Equal(FirstRaceCoach.GaugeEnough, coach.gaugeFill.color);

        Assert.True(game.Game.RunUntil(() => road.IsComplete, 60 * 10));
        game.Frame();
        Assert.False(coach.gauge.activeSelf);
    }

    [Fact]
    public void A_ball_too_small_for_the_road_shows_a_short_gauge_that_empties_as_the_ball_is_spent()
    {
        using var game = TestGame.AtHome();
        var coach = Coach(game);
        var player = game.Controller.playerControler!;
        var road = FirstRoad(game);
        game.Controller.PlayGame();
        game.Frame();
        // A fresh ball, put just before the road's entry.
        var at = new Vector3(road.transform.position.X, 0f, road.transform.position.Z - 2.5f);
        player.transform.position = at;
        player.mybody!.MovePosition(at);
        HoldForward(game);

        Assert.True(game.Game.RunUntil(() => player.isBuildRoad, 60 * 3));
        game.Frame();
        Assert.True(coach.gauge.activeInHierarchy);
        Assert.Equal(FirstRaceCoach.GaugeShort, coach.gaugeFill.color);
        var first = coach.gaugeFill.fillAmount;
        // Neither empty nor full: the fresh ball pays for a part of the road, which is what lets
        // the gauge be seen running down to 0.
        Assert.InRange(first, 0.01f, 0.99f);

        // The racer being stopped is the sign that the ball is spent. The gauge must then stay up,
        // empty, and not vanish with the snow.
        Assert.True(game.Game.RunUntil(() => !player.canMove, 60 * 5));
        game.Frame();
        Assert.Equal(0f, coach.gaugeFill.fillAmount);
        Assert.True(coach.gauge.activeInHierarchy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void On_every_level_stepping_onto_a_road_the_ball_cannot_pay_for_says_so_and_a_big_ball_does_not(int storedLevel)
    {
        // Counted from 0, the cases are levels 1, 2, 6 and 10.
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, storedLevel));
        var coach = Coach(game);
        var player = game.Controller.playerControler!;
        var road = FirstRoad(game);
        HoldRivals();
        game.Controller.PlayGame();
        game.Frame();
        Assert.False(coach.ShowingShort);
        // A fresh ball, put just before the road's entry.
        RollOnto(game, player, road);

        Assert.True(game.Game.RunUntil(() => player.isBuildRoad, 60 * 3));
        game.Frame();
        Assert.True(coach.ShowingShort);
        Assert.Equal(FirstRaceCoach.ShortText, coach.shortNote!.GetComponent<Text>()!.text);

        // Put back before the road, the line stays a moment and then goes.
        Assert.True(game.Game.RunUntil(() => !player.isBuildRoad, 60 * 10));
        Assert.True(coach.ShowingShort);
        game.Screens.joystick.Override = Vector2.Zero;
        // The cast takes the whole sum, linger plus 2 seconds of slack, and drops the fraction
        // before turning it into frames: a sum of 4.5 would give 4 * 60 = 240.
        Assert.True(game.Game.RunUntil(() => !coach.ShowingShort, 60 * (int)(FirstRaceCoach.ShortLingerSeconds + 2)));

        // A ball that pays for the rest shows no such line on the same road.
        var ball = player.Ball!;
        // Wait until the ball is visible and the racer is up again, so that the size set next is
        // not given to a ball still being put back.
        Assert.True(game.Game.RunUntil(() => ball.modelTransform.gameObject.activeSelf && !player.isPlayerFall, 60 * 3));
        // Size and scale are set together, to keep the ball's worth and its shape in step.
        ball.Size = 2.8f;
        ball.transform.localScale = new Vector3(2.8f);
        // Clears whatever turn the fall or the way back left, so the racer starts upright and
        // straight.
        player.transform.rotation = Quaternion.Identity;
        RollOnto(game, player, road);
        Assert.True(game.Game.RunUntil(() => player.isBuildRoad, 60 * 3));
        // Half a second of frames, as a line that came up late would slip past a single check.
        for (var i = 0; i < 30; i++)
        {
            game.Frame();
            Assert.False(coach.ShowingShort);
        }
    }
    [Fact]
    public void The_short_of_snow_line_goes_as_soon_as_the_road_it_spoke_of_is_built()
    {
        using var game = TestGame.AtHome();
        var coach = Coach(game);
        var player = game.Controller.playerControler!;
        var road = FirstRoad(game);
        HoldRivals();
        game.Controller.PlayGame();
        game.Frame();
        // A fresh ball, put just before the road's entry: short of snow on the road.
        RollOnto(game, player, road);
        Assert.True(game.Game.RunUntil(() => player.isBuildRoad, 60 * 3));
        game.Frame();
        Assert.True(coach.ShowingShort);

        // Then the ball grows big enough to finish the road while the racer is still on it.
        var ball = player.Ball!;
        ball.Size = 2.8f;
        ball.transform.localScale = new Vector3(2.8f);
        // The racer is not moved off the road, so it is the finished road that must clear the
        // line. One frame is allowed for that, not the linger that follows stepping off.
        Assert.True(game.Game.RunUntil(() => road.IsComplete, 60 * 10), "the road was not finished");
        game.Frame();
        Assert.False(coach.ShowingShort);
    }
}
