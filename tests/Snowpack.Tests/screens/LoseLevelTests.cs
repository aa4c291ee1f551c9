using System.Numerics;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Screens;

/// <summary>The lose panel's sub-line says how far the player got and how far short of the finish it was.</summary>
public sealed class LoseLevelTests
{
    // Three planes 20 long with road gaps of 6: they start at z 0, 26 and 52; the gate is 14 into the last.
    private static GameContent ThreePlanes()
    {
        var data = new LevelData
        {
            name = "three planes",
            planes = [new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f }, new PlaneData { width = 16f, length = 20f }],
            gaps = [new GapData { kind = "road", length = 6f }, new GapData { kind = "road", length = 6f }],
            spawn = new SpawnData { z = 4f },
            finish = new FinishData { z = 14f, runOut = 3f },
        };
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile("three.json", "three.json", data)));
        return GameContent.Load(ContentPaths.Find()).WithMaps([map]);
    }

    private static Text Subtitle(TestGame game) => game.Screens.Lose.GetComponent<LoseLevel>()!.subtitle!;

    [Theory]
    [InlineData(10f, "You never crossed the first gap\n56 m short of the finish")]
    [InlineData(36f, "You crossed 1 of 2 gaps\n30 m short of the finish")]
    [InlineData(61.5f, "You crossed every gap\n5 m short of the finish")]
    public void The_sub_line_counts_the_gaps_crossed_and_the_metres_left(float playerZ, string expected)
    {
        using var game = TestGame.AtHome(content: ThreePlanes());
        game.Controller.PlayGame();
        game.Frame();
        var player = game.Controller.playerControler!;
        player.transform.position = new Vector3(0f, 0f, playerZ);
        game.Frame();

        game.Controller.StartRoutine(game.Screens.showLose());
        Assert.True(game.Game.RunUntil(() => game.Screens.Lose.activeInHierarchy, 60 * 3), "the lose panel never opened");
        Assert.Equal(expected, Subtitle(game).text);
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
        var metres = (int)MathF.Ceiling(gate - start);
        Assert.Equal($"You never crossed the first gap\n{metres} m short of the finish", Subtitle(game).text);
    }
}
