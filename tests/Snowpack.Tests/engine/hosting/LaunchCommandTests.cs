/*
 * Pins down how LaunchCommand turns a command line into LaunchOptions and an exit code. Parse is
 * tested alone first: it returns either options with no errors, or null options with messages. Run
 * is then given a callback in place of the game, which records whether it was called and with
 * what. Its exit code has to come from the callback for a valid line, and be zero without a launch
 * for help and version.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop;

public sealed class LaunchCommandTests
{
    [Fact]
    public void No_flags_give_the_portrait_window_and_a_filling_ad_network()
    {
        // No arguments at all is a valid line, so every value below is a default.
        var (options, errors) = LaunchCommand.Parse();

        Assert.Empty(errors);
        Assert.NotNull(options);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Equal(AdSimulationMode.Fill, options.Ads);
        Assert.False(options.Headless);
        Assert.Null(options.Seed);
        Assert.Null(options.FrameLimit);
    }

    /// <summary>
    /// Each row holds a line, a reader that picks what to compare, and the expected value. Results
    /// are boxed, and boxed tuples are equal only when their element types match, hence casts such
    /// as (int?)240 and (string?)null. Some rows check a side effect: --screenshot alone sets a
    /// default frame limit, and --bench-frames 500 also sets FrameLimit to 500.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, object?>, object?> Accepted => new()
    {
        { "--size 720x1280", o => (o.Width, o.Height), (720, 1280) },
        { "--size 1080X1920", o => (o.Width, o.Height), (1080, 1920) },
        { "--fullscreen", o => o.Fullscreen, true },
        { "--seed 42", o => o.Seed, 42 },
        { "--seed -7", o => o.Seed, -7 },
        { "--data-dir /tmp/snow", o => o.DataDir, "/tmp/snow" },
        { "--ads nofill", o => o.Ads, AdSimulationMode.NoFill },
        { "--ads flaky", o => o.Ads, AdSimulationMode.Flaky },
        { "--offline", o => o.Offline, true },
        { "--remote-config throttled", o => o.RemoteConfig, "throttled" },
        { "--social signin", o => o.Social, "signin" },
        { "--seed 1", o => (o.RemoteConfig, o.Social), ((string?)null, (string?)null) },
        { "--screenshot shot.png --frames 240", o => (o.Screenshot, o.FrameLimit), ("shot.png", (int?)240) },
        { "--screenshot shot.png", o => o.FrameLimit, LaunchOptions.DefaultScreenshotFrames },
        { "--frames 10", o => o.FrameLimit, 10 },
        { "--bench-frames 500 --bench-bare", o => (o.BenchFrames, o.BenchBare, o.FrameLimit), ((int?)500, true, (int?)500) },
        { "--check-png a.png", o => o.CheckPng, "a.png" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Flags_land_in_the_options(string line, Func<LaunchOptions, object?> read, object? expected)
    {
        // Splitting on single spaces means a value in these rows cannot contain one.
        var (options, errors) = LaunchCommand.Parse(line.Split(' '));

        Assert.Empty(errors);
        Assert.Equal(expected, read(options!));
    }

    /// <summary>
    /// A dash does not stop a word from being read as a value: "--size -540x960" is refused for its
    /// format, and "--seed -7" is accepted above. --autoplay is unknown to Parse itself, while the
    /// refused-line tests pass it through GameFlags.Run.
    /// </summary>
    [Theory]
    [InlineData("--size 540", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size 0x960", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size axb", "--size expects WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "--size expects WIDTHxHEIGHT")]
    [InlineData("--ads sometimes", "sometimes")]
    [InlineData("--remote-config late", "late")]
    [InlineData("--social maybe", "maybe")]
    [InlineData("--frames 0", "--frames expects a count of at least 1")]
    [InlineData("--bench-frames -3", "--bench-frames expects a count of at least 1")]
    [InlineData("--seed many", "many")]
    [InlineData("--headless --screenshot a.png", "drop --headless")]
    [InlineData("--headless --fullscreen", "drop --headless")]
    [InlineData("--bench-bare", "add --bench-frames")]
    [InlineData("--bench-frames 5 --frames 3", "drop --frames")]
    [InlineData("--bench-frames 5 --screenshot a.png", "use one of them")]
    [InlineData("--colour blue", "--colour")]
    [InlineData("--autoplay", "argument '--autoplay'")]
    public void Bad_lines_are_refused_with_a_message_that_names_the_fix(string line, string fragment)
    {
        var (options, errors) = LaunchCommand.Parse(line.Split(' '));

        Assert.Null(options);
        // One matching message is enough; other errors may stand beside it.
        Assert.Contains(errors, e => e.Contains(fragment, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--help", "--bench-frames")]
    [InlineData("--version", "")]
    public void Help_and_version_print_and_do_not_start_the_game(string flag, string mustMention)
    {
        // The callback returns 0, the same code that help and version must give, so only this flag
        // can tell a launch from a plain printout.
        var started = false;
        using var output = new StringWriter();

        var code = LaunchCommand.Run([flag], _ => { started = true; return 0; }, output, TextWriter.Null);

        Assert.Equal(0, code);
        Assert.False(started);
        Assert.NotEqual("", output.ToString().Trim());
        Assert.Contains(mustMention, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_line_exits_non_zero_without_starting_the_game()
    {
        var started = false;
        using var error = new StringWriter();

        // "huge" has no WIDTHxHEIGHT form. The callback would return 0, so a launch by mistake
        // would fail both checks below.
        var code = LaunchCommand.Run(["--size", "huge"], _ => { started = true; return 0; }, TextWriter.Null, error);

        Assert.NotEqual(0, code);
        Assert.False(started);
        Assert.Contains("--size", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_valid_line_runs_the_game_and_returns_its_exit_code()
    {
        LaunchOptions? seen = null;

        // 3 is neither success nor the usage error code 2, so getting it back shows that the
        // callback's result is passed on unchanged.
        var code = LaunchCommand.Run(["--seed", "9", "--offline"], o => { seen = o; return 3; }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(3, code);
        // Compares with a freshly built object, so LaunchOptions must have value equality, and an
        // option the line did not name must still hold its default.
        Assert.Equal(new LaunchOptions { Seed = 9, Offline = true }, seen);
    }
}
