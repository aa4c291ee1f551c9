using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary>
/// The same seed gives the same race: three autoplay races from a fresh data directory, their
/// result lines and the store they leave, against what this build recorded. A change that moves
/// any of these changed what a player sees (or what a replay with --seed shows).
/// </summary>
public sealed class SeededRaceTests
{
    private static readonly string[] RecordedLines =
    [
        "race 1: level 1 won in 15.1 s, wheel +150, coins 350",
        "race 2: level 2 won in 20.3 s, wheel +75, coins 625",
        "race 3: level 3 won in 26.4 s, wheel +50, coins 875",
    ];

    private const string RecordedStore = """
        {
          "ints": {
            "Hint_Boost": 1,
            "Hint_Pig": 1,
            "Hint_Road": 1,
            "Hint_Sling": 1,
            "LevelPlayer": 2,
            "START_LEVEL_": 3,
            "coin": 875,
            "level": 3
          },
          "floats": {
            "bestTime.level1": 15.116668,
            "bestTime.level2": 20.300001,
            "bestTime.level3": 26.366669,
            "countTimeSpin": 11,
            "time_spin": 11
          },
          "strings": {
            "Save_Name": "Player"
          }
        }

        """;

    // Unrendered, as the headless runner and the benchmarks play: the cameras and name tags
    // rest, and nothing a racer does may change for it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Three_seeded_races_give_the_recorded_results_and_store(bool rendered)
    {
        using var dir = new ScratchDir();
        using var game = HeadlessGame.Start(dir.Path, seed: 1, adsMode: "fill");
        game.Engine.Rendered = rendered;
        var series = RaceSeries.Attach(game.Engine, races: 3, output: null, raceLimitSeconds: 400f);
        var control = game.Engine.Services.Get<HostControl>()!;

        var ended = game.RunUntil(() => control.ExitRequested, 60 * 60 * 30);
        game.Dispose();

        Assert.True(ended, "the series did not end");
        Assert.True(series.Failure is null, series.Failure);
        var store = File.ReadAllText(Path.Combine(dir.Path, KeyValueStore.FileName));
        Assert.Equal(RecordedLines, series.Lines);
        Assert.Equal(RecordedStore, store);
    }
}
