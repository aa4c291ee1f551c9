using System.Text.Json;
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Replay;

/// <summary>
/// Past the last level file the level number keeps counting, but bests are kept per file: a long
/// series leaves at most one best time and one best replay for each file, and older ones kept for
/// a level number no file has are dropped.
/// </summary>
public sealed class BoundedBestsTests
{
    private const int Races = 4;

    [Fact]
    public void A_series_past_the_last_level_file_keeps_at_most_one_best_per_file()
    {
        var files = GameContent.Load(ContentPaths.Find()).Maps.Length;
        using var game = TestGame.Start(
            stored: s =>
            {
                // The last level file, then three levels built from files drawn at random.
                s.SetInt(PreConsts.LEVEL_L, files - 1);
                s.SetFloat(RaceOutcome.Key(499), 30f);
            },
            files: dir =>
            {
                Directory.CreateDirectory(RaceRecorder.Folder(dir));
                File.WriteAllBytes(Path.Combine(RaceRecorder.Folder(dir), RaceRecorder.BestFileName(499)), [1, 2, 3]);
            });
        Assert.False(game.Prefs.Store.HasKey(RaceOutcome.Key(499)), "a best time of a level number no file has was kept");
        Assert.False(File.Exists(Path.Combine(RaceRecorder.Folder(game.DataDir), RaceRecorder.BestFileName(499))), "a best replay of a level number no file has was kept");

        var series = RaceSeries.Attach(game.Engine, races: Races, output: null);
        Assert.True(game.Game.RunUntil(() => series.Finished == Races, 60 * 60 * 10), $"the series finished {series.Finished} of {Races} races: {series.Failure}");
        Assert.True(game.Prefs.LEVEL >= files + Races - 2, $"the series stopped at level {game.Prefs.LEVEL + 1}, short of the levels past the last file");
        game.Prefs.Store.Flush();

        var keys = BestTimeKeys(Path.Combine(game.DataDir, KeyValueStore.FileName));
        var bestFiles = Directory.GetFiles(RaceRecorder.Folder(game.DataDir), "best-level-*").Select(Path.GetFileName).ToArray();
        var allowedKeys = Enumerable.Range(0, files).Select(RaceOutcome.Key).ToArray();
        var allowedFiles = Enumerable.Range(0, files).Select(RaceRecorder.BestFileName).ToArray();
        Assert.NotEmpty(keys);
        Assert.All(keys, k => Assert.Contains(k, allowedKeys));
        Assert.All(bestFiles, f => Assert.Contains(f, allowedFiles));
        // Every best replay goes with its best time.
        Assert.Equal(keys.Order(), bestFiles.Select(f => RaceOutcome.KeyPrefix + f!["best-level-".Length..^".snowreplay".Length]).Order());
    }

    private static string[] BestTimeKeys(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        return [.. doc.RootElement.EnumerateObject()
            .SelectMany(section => section.Value.EnumerateObject())
            .Select(entry => entry.Name)
            .Where(name => name.StartsWith(RaceOutcome.KeyPrefix, StringComparison.Ordinal))];
    }
}
