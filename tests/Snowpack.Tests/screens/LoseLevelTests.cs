/*
 * Brings races to a loss and checks the two texts of the lose panel against the racer's distance
 * from the gate. Planes builds a course of known lengths, so the expected metres can be worked out
 * by hand, and Subtitle and Title read the labels. The theory places the racer and starts showLose
 * itself, while the fact leaves the racer idle on level 1 until the panel opens in the normal
 * course of the race.
 */
using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

/// <summary>The lose panel's sub-line says how far the player got and how far short of the finish it was; its title says "so close" only when it was.</summary>
public sealed class LoseLevelTests
{
    // Planes 20 long with road gaps of 6: three start at z 0, 26 and 52; the gate is 14 into the last.
    private static GameContent Planes(int count)
    {
        // The last plane starts at (count - 1) * 26 and the gate is 14 further on: 52 + 14 = 66
        // for three planes, 14 for one. From z 61.5 that leaves 4.5, shown as 5 m because the
        // metres are rounded up.
        var data = new LevelData
        {
            name = "planes",
            planes = [.. Enumerable.Range(0, count).Select(_ => new PlaneData { width = 16f, length = 20f })],
            gaps = [.. Enumerable.Range(0, count - 1).Select(_ => new GapData { kind = "road", length = 6f })],
            spawn = new SpawnData { z = 4f },
            finish = new FinishData { z = 14f, runOut = 3f },
        };
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile("planes.json", "planes.json", data)));
        return GameContent.Load(ContentPaths.Find()).WithMaps([map]);
    }

    private static Text Subtitle(TestGame game) => game.Screens.Lose.GetComponent<LoseLevel>()!.subtitle!;

    private static Text Title(TestGame game) => game.Screens.Lose.GetComponent<LoseLevel>()!.title!;

    /// <summary>
    /// Distance alone does not pick the title: 13 m short reads SO CLOSE! on three planes, while 12
    /// m short reads YOU LOST on one.
    /// </summary>
    [Theory]
    [InlineData(3, 10f, "You never crossed the first gap\n56 m short of the finish", "YOU LOST")]
    [InlineData(3, 36f, "You crossed 1 of 2 gaps\n30 m short of the finish", "YOU LOST")]
    [InlineData(3, 53f, "You crossed every gap\n13 m short of the finish", "SO CLOSE!")]
    [InlineData(3, 61.5f, "You crossed every gap\n5 m short of the finish", "SO CLOSE!")]
    [InlineData(1, 2f, "You were 12 m short of the finish", "YOU LOST")]
    [InlineData(1, 5f, "You were 9 m short of the finish", "SO CLOSE!")]
    public void The_sub_line_counts_the_gaps_crossed_and_the_metres_left(int planes, float playerZ, string expected, string title)
    {
        using var game = TestGame.AtHome(content: Planes(planes));
        game.Controller.PlayGame();
        game.Frame();
        var player = game.Controller.playerControler!;
        player.transform.position = new Vector3(0f, 0f, playerZ);
        game.Frame();

        // showLose waits before it opens the panel, so the test runs on until the panel is active.
        game.Controller.StartRoutine(game.Screens.showLose());
        Assert.True(game.Game.RunUntil(() => game.Screens.Lose.activeInHierarchy, 60 * 3), "the lose panel never opened");
        Assert.Equal(expected, Subtitle(game).text);
        Assert.Equal(title, Title(game).text);
    }

    [Fact]
    public void Standing_at_the_start_while_a_rival_wins_level_1_says_the_first_gap_was_never_crossed()
    {
        using var game = TestGame.AtHome();
        var level = LevelManager.instance!;
        var gate = level.gameObject.GetComponentInChildren<DoorWinGame>()!.transform.position.Z;
        game.Controller.PlayGame();
        game.Frame();
        var start = game.Controller.playerControler!.transform.position.Z;

        Assert.True(game.Game.RunUntil(() => game.Screens.Lose.activeInHierarchy, 60 * 150), "no rival won level 1");
        // Rounded up as the panel does, so a start that is not a whole number of metres from the
        // gate still matches.
        var metres = (int)MathF.Ceiling(gate - start);
        Assert.Equal($"You never crossed the first gap\n{metres} m short of the finish", Subtitle(game).text);
        Assert.Equal("YOU LOST", Title(game).text);
    }
}
