using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Content;

/// <summary>A level's opponent entry may set its own speed and ball sizes over its kind's; the rest stays the kind's.</summary>
public sealed class OpponentTuningEntryTests
{
    private static LevelData Course(OpponentData[] opponents) => new()
    {
        name = "own tuning",
        // Long enough for two hard rivals (one per 20 units of course).
        planes = [new PlaneData { width = 16f, length = 30f }, new PlaneData { width = 16f, length = 22f }],
        gaps = [new GapData { kind = "road", length = 4f }],
        spawn = new SpawnData { z = 4f },
        finish = new FinishData { z = 12f, runOut = 3f },
        opponents = opponents,
    };

    private static TestGame Race(LevelData data)
    {
        LevelLoader.Validate(data, "content/levels/own.json");
        var shipped = GameContent.Load(ContentPaths.Find());
        return TestGame.AtHome(content: shipped.WithMaps([new Map(data.name, LevelBuilder.Build(new LevelFile("own.json", "content/levels/own.json", data), OpponentTuning.LoadFrom(ContentPaths.Find())))]));
    }

    [Fact]
    public void An_entry_sets_only_what_it_names_and_keeps_its_kinds_turn_rate()
    {
        var tuning = OpponentTuning.LoadFrom(ContentPaths.Find());
        using var game = Race(Course([
            new OpponentData { id = 1, type = "hard", speed = 4.4f, randomSizeMin = 1, randomSizeMax = 1 },
            new OpponentData { id = 2, type = "hard" },
        ]));
        var (own, plain) = (LevelManager.instance!.enemys[0], LevelManager.instance.enemys[1]);
        Assert.Equal(4.4f, own.speed);
        Assert.Equal((1, 1), (own.GetComponent<HolderControler>()!.randomSizeMin, own.GetComponent<HolderControler>()!.randomSizeMax));
        Assert.Equal(tuning.hard.rotationSpeed, own.rotationSpeed);
        Assert.Equal(tuning.hard.speed, plain.speed);
        Assert.Equal((tuning.hard.randomSizeMin, tuning.hard.randomSizeMax), (plain.GetComponent<HolderControler>()!.randomSizeMin, plain.GetComponent<HolderControler>()!.randomSizeMax));
    }

    /// <summary>Two rivals of one kind, one given a brisk pace of its own: with the player standing still, that one wins, whichever lane it has.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_rival_given_its_own_faster_pace_wins(int brisk)
    {
        using var game = Race(Course([
            new OpponentData { id = 1, type = "normal", speed = brisk == 1 ? 5f : 1.5f },
            new OpponentData { id = 2, type = "normal", speed = brisk == 2 ? 5f : 1.5f },
        ]));
        var level = LevelManager.instance!;
        game.Controller.PlayGame();

        Assert.True(game.Game.RunUntil(() => level.enemys.Any(e => e.win), 60 * 120), "no rival finished");

        Assert.True(level.enemys[brisk - 1].win);
        Assert.False(level.enemys[2 - brisk].win);
    }
}
