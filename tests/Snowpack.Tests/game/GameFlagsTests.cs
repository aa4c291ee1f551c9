/*
 * Checks how one command line becomes launch options with the game's own options carried inside
 * them. GameFlags.Parse returns either options or a list of errors, and two tables cover accepted
 * and refused lines. GameFlags.Run sits on top: it prints help or passes the parsed options to a
 * launch callback and returns an exit code. The tests give it a stub callback, so no game starts.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Game;

/// <summary>The game's own flags, parsed beside the host's on the one command line.</summary>
public sealed class GameFlagsTests
{
    private static GameOptions G(LaunchOptions o) => GameOptions.Of(o);

    /// <summary>
    /// Each row has a command line, a function that picks the options of interest, and the expected
    /// result. The casts to int? matter inside tuples: a tuple holding an int is a different type
    /// from one holding an int?, and ValueTuple.Equals is false across types. Rows that leave a
    /// flag out pin its default, such as null for Level and DefaultSeeds for Seeds. The word after
    /// --autoplay is optional, so a following flag must not be read as its mode.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, object?>, object?> Accepted => new()
    {
        { "--headless --autoplay --races 3", o => (o.Headless, G(o).Autoplay, G(o).AutoplayForward, G(o).Races), (true, true, false, (int?)3) },
        { "--autoplay forward --races 1", o => (G(o).Autoplay, G(o).AutoplayForward, G(o).Races), (true, true, (int?)1) },
        { "--autoplay idle", o => (G(o).Autoplay, G(o).AutoplayForward, G(o).AutoplayIdle), (true, false, true) },
        { "--autoplay", o => (G(o).Autoplay, G(o).AutoplayForward), (true, false) },
        { "--seed 3", o => (G(o).Autoplay, G(o).AutoplayForward), (false, false) },
        { "--autoplay --races 12 --report races.jsonl", o => (G(o).Autoplay, G(o).Races, G(o).Report), (true, (int?)12, "races.jsonl") },
        { "--autoplay", o => G(o).Report, (string?)null },
        { "--autoplay --races 40 --soak-every 10", o => (G(o).Races, G(o).SoakEvery), ((int?)40, (int?)10) },
        { "--autoplay --level 2 --bench-frames 600", o => (G(o).Level, o.BenchFrames), ((int?)2, (int?)600) },
        { "--seed 2", o => G(o).Level, (int?)null },
        { "--headless --autoplay --races 1 --sim-speed", o => (G(o).SimSpeed, G(o).Races), (true, (int?)1) },
        { "--headless --autoplay", o => G(o).SimSpeed, false },
        { "--headless --replay last.snowreplay", o => (o.Headless, G(o).Replay), (true, "last.snowreplay") },
        { "--seed 2", o => G(o).Replay, (string?)null },
        { "--check-level lvl.json --seeds 9", o => (G(o).CheckLevel, G(o).Seeds), ("lvl.json", 9) },
        { "--check-level lvl.json", o => G(o).Seeds, LevelCheck.DefaultSeeds },
        { "--watch", o => G(o).Watch, true },
        { "--seed 2", o => G(o).Watch, false },
        { "--size 720x1280 --seed 4", o => (o.Width, o.Height, o.Seed), (720, 1280, (int?)4) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Flags_land_in_the_options(string line, Func<LaunchOptions, object?> read, object? expected)
    {
        // Rows are split at single spaces, so a value in the tables cannot itself contain a space.
        var (options, errors) = GameFlags.Parse(line.Split(' '));

        Assert.Empty(errors);
        Assert.Equal(expected, read(options!));
    }

    /// <summary>
    /// Three kinds of mistake are covered: a flag without the one it depends on, flags that exclude
    /// each other, and missing or out-of-range values. Limits are tested just outside: 0 and
    /// 1000001 for --level, 0 and 1001 for --seeds. --sim-speed needs two other flags, so it is
    /// tried with either one missing.
    /// </summary>
    [Theory]
    [InlineData("--races 2", "add --autoplay")]
    [InlineData("--report races.jsonl", "add --autoplay")]
    [InlineData("--soak-every 5", "add --autoplay")]
    [InlineData("--autoplay sideways", "sideways")]
    [InlineData("--sim-speed --autoplay", "add --headless --autoplay")]
    [InlineData("--sim-speed --headless", "add --headless --autoplay")]
    [InlineData("--level 0", "--level expects a count of at least 1")]
    [InlineData("--level 1000001", "--level expects a level from 1 to 1000000")]
    [InlineData("--autoplay --report", "--report needs a value")]
    [InlineData("--headless --screenshot a.png --autoplay", "drop --headless")]
    [InlineData("--replay a.snowreplay --autoplay", "drop --autoplay and --level")]
    [InlineData("--replay a.snowreplay --level 2", "drop --autoplay and --level")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--seeds 3", "add --check-level FILE")]
    [InlineData("--check-level a.json --seeds 0", "--seeds expects a count of at least 1")]
    [InlineData("--check-level a.json --seeds 1001", "--seeds expects a count from 1 to 1000")]
    [InlineData("--check-level a.json --autoplay", "drop --autoplay, --replay and --watch")]
    [InlineData("--watch --headless", "drop --headless and --replay")]
    public void Bad_lines_are_refused_with_a_message_that_names_the_fix(string line, string fragment)
    {
        var (options, errors) = GameFlags.Parse(line.Split(' '));

        // One error refuses the whole line: no partly filled options come back. A line may yield
        // several errors, and it is enough that one of them holds the fragment.
        Assert.Null(options);
        Assert.Contains(errors, e => LaunchCommand.OneLine(e).Contains(fragment, StringComparison.Ordinal));
    }

    [Fact]
    public void Help_lists_the_host_flags_and_the_game_flags()
    {
        using var output = new StringWriter();

        var code = GameFlags.Run(["--help"], _ => 0, output, TextWriter.Null);

        Assert.Equal(0, code);
        // The first two names are host flags and the rest are the game's, so help that printed
        // only one of the two groups would fail.
        foreach (var flag in (string[])["--bench-frames", "--seed", "--autoplay", "--races", "--soak-every", "--level", "--sim-speed", "--replay", "--check-level", "--seeds", "--watch"])
        {
            Assert.Contains(flag, output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_valid_line_carries_the_game_options_in_the_launch_options()
    {
        LaunchOptions? seen = null;

        // The callback keeps the options it is given and returns 3, a value that could not be
        // mistaken for plain success, to show that Run hands the launcher's exit code back.
        var code = GameFlags.Run(["--seed", "9", "--autoplay", "--races", "2"], o => { seen = o; return 3; }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(3, code);
        // Compares the complete options by value, so a flag that also changed some unrelated
        // setting would fail here.
        Assert.Equal(new LaunchOptions { Seed = 9, Game = new GameOptions { Autoplay = true, Races = 2 } }, seen);
    }
}
