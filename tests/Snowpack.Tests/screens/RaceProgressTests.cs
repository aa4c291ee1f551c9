/*
 * Checks the race progress bar: the player's place, its text such as "2nd", and one marker per
 * racer. Race builds a short two-plane course with three rivals and starts the run, Bar finds the
 * RaceProgress on the race screen, and Put moves a racer to a chosen spot. One test fixes the
 * racers' positions to check the arithmetic, and the other two let a race play out with a bot or
 * with an idle player. In the marker list the rivals come first and the player last, and the tests
 * depend on that order.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

public sealed class RaceProgressTests
{
    /// <summary>
    /// The second plane starts at 24 + 4 = 28, and the finish z of 16 is measured from there.
    /// </summary>
    private static LevelData Course() => new()
    {
        name = "progress",
        planes = [new PlaneData { width = 16f, length = 24f }, new PlaneData { width = 16f, length = 24f }],
        gaps = [new GapData { kind = "road", length = 4f }],
        spawn = new SpawnData { z = 4f },
        finish = new FinishData { z = 16f, runOut = 3f },
        opponents = [new OpponentData { id = 1, type = "easy" }, new OpponentData { id = 2, type = "easy" }, new OpponentData { id = 3, type = "easy" }],
    };

    /// <summary>
    /// Keeps the shipped content but replaces its maps with the one course. The skin is stored
    /// before the game starts, so the racer wears it from the first frame. The caller disposes the
    /// game.
    /// </summary>
    private static TestGame Race(int skin = 0)
    {
        var shipped = GameContent.Load(ContentPaths.Find());
        var data = Course();
        var content = shipped.WithMaps([new Map(data.name, LevelBuilder.Build(new LevelFile("progress.json", "progress.json", data)))]);
        var game = TestGame.AtHome(stored: s => s.SetInt(PreConsts.SKIN_CURRENT, skin), content: content);
        game.Controller.PlayGame();
        game.Frame();
        return game;
    }

    private static RaceProgress Bar(TestGame game) => game.Screens.Ingame.GetComponentInChildren<RaceProgress>()!;

    /// <summary>
    /// Moves the transform and the physics body together, so that the two do not disagree about
    /// where the racer is. With no body, the transform alone is moved.
    /// </summary>
    private static void Put(Component racer, Body? body, Vector3 at)
    {
        racer.transform.position = at;
        body?.MovePosition(at);
    }

    /// <summary>Rivals held at three points of the course (start line at 4, gate at 43.5), the player at another.</summary>
    [Theory]
    [InlineData(6f, 4, "4th")]
    [InlineData(15f, 3, "3rd")]
    [InlineData(26f, 2, "2nd")]
    [InlineData(40f, 1, "1st")]
    public void The_place_beside_the_bar_counts_the_rivals_further_along_the_course(float playerZ, int place, string shown)
    {
        using var game = Race();
        var level = LevelManager.instance!;
        // Place is one more than the number of rivals ahead. At z 15 the rivals at 30 and 20 are
        // ahead, giving 3rd; at z 40 none is, giving 1st.
        var rivalZ = new[] { 30f, 10f, 20f };
        for (var i = 0; i < level.enemys.Count; i++)
        {
            var rival = level.enemys[i];
            // Set so that the rivals stay where they are put while the frames below run.
            rival.isWin = true;
            Put(rival, rival.rb, new Vector3(rival.transform.position.X, 0f, rivalZ[i]));
        }
        var player = game.Controller.playerControler!;
        var bar = Bar(game);
        Put(player, player.mybody, new Vector3(player.transform.position.X, 0f, playerZ));
        game.Frames(3);

        Assert.Equal(place, bar.Place);
        Assert.Equal(shown, bar.PlaceText);
        Assert.True(bar.gameObject.activeInHierarchy);
        var markers = bar.Markers.ToArray();
        Assert.Equal(4, markers.Length);
        // Drawn last, so on top: the player's own marker, in the worn skin's colour.
        Assert.True(markers[^1].player);
        Assert.Equal(SkinLoader.ParseColor(game.Controller.playerControler!.GetComponentInChildren<SkinLook>()!.Shown!.body), markers[^1].color);
        var guide = level.GetComponent<CourseGuide>()!;
        // Progress is the share of the way from start line to gate. With the line at 4 and the
        // gate at 43.5, z 15 gives 11 / 39.5, about 0.278.
        Assert.Equal((playerZ - guide.StartWorldZ) / (guide.GateWorldZ - guide.StartWorldZ), markers[^1].progress, 3);
        // Each rival's marker in its jacket's colour, along the bar in the order they stand on the course.
        for (var i = 0; i < level.enemys.Count; i++)
        {
            Assert.False(markers[i].player);
            Assert.Equal(OpponentTemplate.Colors(level.enemys[i].typeEnemy).Jacket, markers[i].color);
        }
        // Both lists hold rival indexes sorted from hindmost to foremost. For z values 30, 10 and
        // 20 that is 1, 2, 0.
        var byProgress = Enumerable.Range(0, 3).OrderBy(i => markers[i].progress).ToArray();
        var byCourse = Enumerable.Range(0, 3).OrderBy(i => rivalZ[i]).ToArray();
        Assert.Equal(byCourse, byProgress);
        // The three jacket colours must differ even though the course gives all three opponents
        // the type "easy".
        Assert.Equal(3, markers.Take(3).Select(m => m.color).Distinct().Count());
    }

    [Fact]
    public void A_race_won_by_the_bot_moves_its_marker_from_the_start_to_the_gate_and_ends_first()
    {
        using var game = Race(skin: 2);
        game.Engine.CreateObject("Bot").AddComponent<AutoplayBot>();
        var bar = Bar(game);
        var player = game.Controller.playerControler!;
        // Read before the bot has had time to move, as the starting value for the range check
        // below.
        var first = bar.Markers[^1].progress;
        Assert.True(game.Game.RunUntil(() =>
        {
            return player.win;
        }, 60 * 90), "the bot did not win");
        // One more frame lets the bar take in the finish. Progress must then be exactly 1, with no
        // tolerance.
        game.Frame();
        Assert.InRange(first, 0f, 0.05f);
        Assert.Equal(1f, bar.Markers[^1].progress);
        Assert.Equal(1, bar.Place);
        Assert.Equal("1st", bar.PlaceText);
        Assert.Equal(SkinLoader.ParseColor(game.Controller.playerControler!.GetComponentInChildren<SkinLook>()!.Shown!.body), bar.Markers[^1].color);
    }

    [Fact]
    public void Standing_idle_the_player_falls_to_last_and_the_winning_rival_reaches_the_gate()
    {
        using var game = Race();
        var bar = Bar(game);
        var level = LevelManager.instance!;
        // Nothing steers the player here, so the marker stays within 5 percent of the start while
        // a rival runs the whole course.
        Assert.True(game.Game.RunUntil(() => level.enemys.Any(e => e.win), 60 * 120), "no rival won");
        game.Frame();
        Assert.Equal(4, bar.Place);
        Assert.Equal("4th", bar.PlaceText);
        var markers = bar.Markers.ToArray();
        Assert.Contains(markers.Take(3), m => m.progress == 1f);
        Assert.InRange(markers[^1].progress, 0f, 0.05f);
    }
}
