/*
 * Races small made-up levels, each holding the one thing a hint speaks of, and watches when that
 * hint shows, goes and counts as learnt. Content builds the level for a HintKind and swaps it in
 * as the game's only map; Race then drives the player forward frame by frame and reports whether
 * the hint was seen. The tests follow the learnt state in three places: the live FirstMeetingHints
 * component, the preferences in use and the store read back from disk. Most start with LEVEL_L at
 * 1, past level 1 and its roll hint.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Contraptions;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

/// <summary>Each new thing of the course is taught once: a hint when the player first meets it, gone once used, never again.</summary>
public sealed class FirstMeetingHintsTests
{
    /// <summary>
    /// Two path points, both 3 below, shared by the railway and bridge gaps; the road and sling
    /// gaps take no path.
    /// </summary>
    private static readonly PathPointData[] Valley = [new() { z = 3f, y = -3f }, new() { z = 5f, y = -3f }];

    /// <summary>
    /// Boost has no arm of its own and falls to the last one. A new kind would land there too and
    /// get a boost box, so give it an arm here before adding it to the theory.
    /// </summary>
    private static LevelData Level(HintKind kind) => kind switch
    {
        HintKind.Road => RideLevels.Gap("road", length: 4f, spawnZ: 6f),
        HintKind.Sling => RideLevels.Gap("sling", length: 5f, farHeight: 3f, spawnZ: 6f),
        HintKind.Railway => RideLevels.Gap("railway", length: 8f, path: Valley, spawnZ: 6f),
        HintKind.Bridge => RideLevels.Gap("bridge", length: 8f, path: Valley, spawnZ: 6f),
        HintKind.Pig => OnePlane(new PropData { kind = "pig", plane = 0, x = 0f, z = 18f, width = 14f, length = 6f, speed = 1f }),
        _ => OnePlane(new PropData { kind = "boostBox", plane = 0, x = 0f, z = 16f, width = 3f, length = 1.5f }),
    };

    /// <summary>
    /// The prop's kind doubles as the level's name, and the prop must name plane 0, the only plane
    /// there is.
    /// </summary>
    private static LevelData OnePlane(PropData prop) => new()
    {
        name = prop.kind,
        planes = [new PlaneData { width = 16f, length = 44f }],
        spawn = new SpawnData { z = 4f },
        finish = new FinishData { z = 40f, runOut = 3f },
        props = [prop],
    };

    /// <summary>
    /// The level is built from data in memory; the ".json" names only label it. The rest of the
    /// content is the game's own, loaded from its usual place.
    /// </summary>
    private static GameContent Content(HintKind kind)
    {
        var data = Level(kind);
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile(data.name + ".json", data.name + ".json", data)));
        return GameContent.Load(ContentPaths.Find()).WithMaps([map]);
    }

    private static FirstMeetingHints Hints(TestGame game) => game.Screens.Ingame.GetComponent<FirstMeetingHints>()!;

    /// <summary>Plays the level holding forward, closing the boost offer when it opens; true if the hint of <paramref name="kind"/> showed.</summary>
    private static bool Race(TestGame game, HintKind kind, float seconds, Func<bool>? until = null)
    {
        game.Controller.PlayGame();
        game.Screens.joystick.Override = Vector2.UnitY;
        var hints = Hints(game);
        var seen = false;
        // The stop condition is asked before each frame, so the frame that meets it has already
        // been checked for the hint. Without one the loop runs its full time: 8 seconds are 480
        // frames.
        for (var i = 0; i < seconds * 60f && !(until?.Invoke() ?? false); i++)
        {
            game.Frame();
            if (hints.Showing == kind && hints.hint.activeInHierarchy)
            {
                seen = true;
                // Checked in each frame the hint is up, so a text that changes halfway through
                // fails too.
                Assert.Equal(FirstMeetingHints.TextOf(kind), hints.hintText.text);
            }
            if (game.Screens.popSpeed.activeSelf)
            {
                game.Screens.popSpeed.GetComponent<PopSpeed>()!.Hide();
            }
        }
        return seen;
    }

    [Theory]
    [InlineData(HintKind.Road)]
    [InlineData(HintKind.Sling)]
    [InlineData(HintKind.Railway)]
    [InlineData(HintKind.Bridge)]
    [InlineData(HintKind.Pig)]
    [InlineData(HintKind.Boost)]
    public void The_hint_shows_at_the_first_meeting_goes_once_used_and_never_shows_again(HintKind kind)
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, 1), Content(kind));
        var hints = Hints(game);
        var key = FirstMeetingHints.KeyOf(kind);
        Assert.Equal(0, game.Prefs.Store.GetInt(key));
        Assert.False(hints.IsLearnt(kind));

        // The run stops as soon as the hint is learnt, so this asks that it was seen by then. The
        // next assert tells a hint that was used up from a run that merely ran out of its 720
        // frames.
        Assert.True(Race(game, kind, 12f, () => hints.IsLearnt(kind)), $"the {kind} hint never showed");
        Assert.True(hints.IsLearnt(kind), $"the {kind} hint was never used up");
        game.Frame();
        Assert.False(hints.hint.activeSelf);
        // Stored once the run is over, not in a racing frame.
        Assert.Equal(0, game.Prefs.Store.GetInt(key));
        // Leaving for home ends the run, and the frame after it gives the game its chance to store
        // what was learnt before the disk is read.
        game.Screens.ExitToHome();
        game.Frame();
        Assert.Equal(1, game.StoreOnDisk().GetInt(key));

        // The same thing met again, in the next run: it is known now.
        Assert.False(Race(game, kind, 8f), $"the {kind} hint showed a second time");
    }

    [Fact]
    public void A_hint_walked_away_from_unused_hides_and_comes_back_at_the_next_meeting()
    {
        using var game = TestGame.AtHome(s => s.SetInt(PreConsts.LEVEL_L, 1), Content(HintKind.Sling));
        var hints = Hints(game);
        game.Controller.PlayGame();
        var stick = game.Screens.joystick;
        stick.Override = Vector2.UnitY;
        Assert.True(game.Game.RunUntil(() => hints.Showing == HintKind.Sling, 60 * 6));

        // Turning back before the sling is used takes the player away from it; the key must still
        // be 0 afterwards, as hiding is not learning.
        stick.Override = -Vector2.UnitY;
        Assert.True(game.Game.RunUntil(() => !hints.hint.activeSelf, 60 * 6), "the hint stayed up behind the player");
        Assert.Equal(0, game.Prefs.Store.GetInt(FirstMeetingHints.KeyOf(HintKind.Sling)));

        stick.Override = Vector2.UnitY;
        // Both conditions are needed: the right kind alone does not prove that the hint's object
        // is on screen again.
        Assert.True(game.Game.RunUntil(() => hints.Showing == HintKind.Sling && hints.hint.activeSelf, 60 * 8), "the hint did not come back");
    }

    [Fact]
    public void On_level_1_the_road_hint_waits_for_the_roll_hint_to_go()
    {
        using var game = TestGame.AtHome(content: Content(HintKind.Road));
        var hints = Hints(game);
        var coach = game.Screens.Ingame.GetComponent<FirstRaceCoach>()!;
        game.Controller.PlayGame();
        game.Screens.joystick.Override = Vector2.UnitY;
        for (var i = 0; i < 60 * 6; i++)
        {
            game.Frame();
            // Asked in each of the 360 frames, since an overlap could last for a single one.
            Assert.False(coach.hint.activeSelf && hints.hint.activeSelf, "two hints at once");
        }
    }

    [Fact]
    public void A_hint_stored_by_an_earlier_session_never_shows()
    {
        using var game = TestGame.AtHome(s =>
        {
            s.SetInt(PreConsts.LEVEL_L, 1);
            s.SetInt(FirstMeetingHints.KeyOf(HintKind.Sling), 1);
        }, Content(HintKind.Sling));
        // Set inside the stop condition below, which both stores and returns whether the joystick
        // is hidden, the sign used here that the sling has taken the racer. Without it, a racer
        // who never got to the sling would pass as having seen no hint.
        var rode = false;
        Assert.False(Race(game, HintKind.Sling, 8f, () => rode = !game.Screens.joystick.gameObject.activeSelf), "a learnt hint showed");
        Assert.True(rode, "the racer never reached the sling");
        Assert.True(Hints(game).IsLearnt(HintKind.Sling));
    }
}
