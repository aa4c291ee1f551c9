/*
 * Runs LevelCheck on level files and reads its exit code and its two writers. A playable level
 * yields a table on the output with a row each for the bot, forward and idle players. A level the
 * bot loses too often still gets its table, with a verdict and an exit code of its own. A file
 * that does not read gives one error line and no table.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Designer;

/// <summary><c>--check-level</c>: a level file raced by the three players, or refused with the loader's message.</summary>
public sealed class LevelCheckTests
{
    /// <summary>
    /// Path of a level in the content folder the tests find; these files are only read.
    /// </summary>
    private static string Shipped(string name) => Path.Combine(ContentPaths.Find(), LevelLoader.LevelsFolder, name);

    [Fact]
    public void A_good_level_gets_one_table_of_the_three_players()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = LevelCheck.Run(Shipped("03-up-the-sling.json"), seeds: 2, output, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A title, the column heads and three player rows; empty entries are dropped, so the final
        // line break does not count as a sixth.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("level check: ", lines[0], StringComparison.Ordinal);
        Assert.Matches(@"^player\s+wins\s+median time\s+fastest rival\s+recoveries\s+finished", lines[1]);
        // The bot has to win both seeds here, while the forward player's count is left open
        // because only its row matters.
        Assert.Matches(@"^bot\s+2/2\s+\d+\.\d s\s+", lines[2]);
        Assert.Matches(@"^forward\s+\d/2\s+", lines[3]);
        // Standing still, a rival always wins: its median time shows, the player's is none.
        Assert.Matches(@"^idle\s+0/2\s+-\s+\d+\.\d s\s+0\s+every race", lines[4]);
    }

    [Fact]
    public void A_level_the_bot_cannot_win_on_most_seeds_exits_3()
    {
        // The shipped content with the slowest racer its tuning allows: every rival outruns it.
        using var content = new ScratchDir();
        var from = ContentPaths.Find();
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content.Path, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var player = Path.Combine(content.Path, PlayerTuning.FileName);
        // Slows the player from 4 to 0.5. The replacement matches the exact text, so if the tuning
        // file's speed or spacing changes, it silently does nothing and the bot races at full
        // speed.
        File.WriteAllText(player, File.ReadAllText(player).Replace("\"Speed\": 4,", "\"Speed\": 0.5,", StringComparison.Ordinal));
        using var output = new StringWriter();

        // The copied folder is passed as well as the level's path, so that the slowed tuning is
        // the one used.
        var code = LevelCheck.Run(Path.Combine(content.Path, LevelLoader.LevelsFolder, "01-first-steps.json"), seeds: 2, output, TextWriter.Null, content.Path);

        Assert.Equal(LevelCheck.UnwinnableExitCode, code);
        // The leading line break ties the match to the start of a row. Without a win there is no
        // median time, hence the dash, while the rival's time still shows.
        Assert.Matches(@"\nbot\s+0/2\s+-\s+\d+\.\d s", output.ToString());
        Assert.EndsWith("the bot won 0 of 2 seeds: a level it cannot win on most seeds is too hard\n", output.ToString().Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "planes": [ { "width": 16, "length": 28 } """, "not valid JSON")]
    [InlineData("""{ "name": "x", "planes": [ { "width": 16, "length": 28 }, { "width": 16, "length": 22 } ], "gaps": [ { "kind": "road", "length": 40 } ], "spawn": { "x": 0, "z": 3 }, "finish": { "z": 14, "runOut": 4 }, "opponents": [] }""", "gaps[0].length")]
    [InlineData("""{ "name": "x", "planes": [ { "width": 16, "length": 28 }, { "width": 16, "length": 22 } ], "gaps": [ { "kind": "tunnel", "length": 4 } ], "spawn": { "x": 0, "z": 3 }, "finish": { "z": 14, "runOut": 4 }, "opponents": [] }""", "tunnel")]
    public void A_level_that_does_not_read_exits_2_with_the_loaders_message(string json, string named)
    {
        // The cases fail at different stages: JSON that is cut off, a road whose length of 40 is
        // refused, and a gap of an unknown kind.
        using var dir = new ScratchDir();
        var file = dir.File("bad-level.json");
        File.WriteAllText(file, json);
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = LevelCheck.Run(file, seeds: 2, output, error);

        Assert.Equal(LaunchCommand.UsageError, code);
        // A refused level must not leave a partial table on the output.
        Assert.Equal("", output.ToString());
        // One line only, naming the file without its folder and then the part that is wrong.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: bad-level.json: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
    }
}
