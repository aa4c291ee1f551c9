/*
 * Checks how the game refuses a bad launch and what it does when its save folder cannot be
 * written. Most cases call GameFlags.Run with a start callback and a StringWriter as standard
 * error, then look at the exit code and the text. A folder named with --data-dir is tried through
 * GameProcess.Run instead, and must end in the same usage error. The last case hands the
 * unwritable folder to HeadlessGame.Start, where play has to go on with a warning.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Platform.Hosting;

/// <summary>A bad command line gets one clear line on standard error and exit code 2, as getopt and argparse do.</summary>
public sealed class CommandLineErrorTests
{
    /// <summary>
    /// The second argument is a fragment of the expected line, not the whole of it. In the last row
    /// --headless clashes with both --screenshot and --fullscreen, so two errors are folded into
    /// one line that ends its first message with "(1 more)".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown flag or argument '--bogus'")]
    [InlineData(new[] { "--size", "0x0" }, "--size expects WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "99999x99999" }, "between 90 and 16384")]
    [InlineData(new[] { "--size" }, "--size needs a value")]
    [InlineData(new[] { "--autoplay", "--races", "0" }, "--races expects a count of at least 1; got 0")]
    [InlineData(new[] { "--autoplay", "--races", "-3" }, "--races expects a count of at least 1; got -3")]
    [InlineData(new[] { "--autoplay", "--races", "many" }, "--races expects a whole number; got 'many'")]
    [InlineData(new[] { "--frames", "-5" }, "--frames expects a count of at least 1; got -5")]
    [InlineData(new[] { "--seed", "abc" }, "--seed expects a whole number; got 'abc'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir is empty")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads expects fill, nofill or flaky; got 'sometimes'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png", "--fullscreen" }, "drop --headless (1 more)")]
    public void A_refused_line_prints_one_line_and_exits_2(string[] args, string says)
    {
        // Set only by the start callback, so it shows whether the game was launched whatever code
        // comes back.
        var started = false;
        using var error = new StringWriter();

        var code = GameFlags.Run(args, _ => { started = true; return 0; }, TextWriter.Null, error);

        Assert.Equal(LaunchCommand.UsageError, code);
        Assert.False(started);
        // Dropping empty entries removes the piece after the closing newline, so Single counts
        // real lines and fails on a second message.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        // Catches a .NET exception type or stack trace leaking into the player's message.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        AssertPunctuation(line);
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--races")]
    [InlineData("--ads")]
    [InlineData("--size")]
    [InlineData("--bogus")]
    public void A_huge_value_is_quoted_only_in_part(string flag)
    {
        using var error = new StringWriter();
        // 50,001 characters, and the closing x keeps it from being a number, so --seed and --races
        // refuse it as text.
        var huge = new string('9', 50_000) + "x";
        // For --bogus the huge text itself is the unknown argument. --races goes with --autoplay,
        // as in the refused lines above.
        string[] args = flag == "--bogus" ? [huge] : flag == "--races" ? ["--autoplay", flag, huge] : [flag, huge];

        var code = GameFlags.Run(args, _ => 0, TextWriter.Null, error);

        Assert.Equal(LaunchCommand.UsageError, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The upper bound is far below the 50,001 characters passed in, so quoting the whole value
        // would fail here.
        Assert.InRange(line.Length, 20, 600);
        Assert.Contains("more characters)", line, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> UnusableFolders()
    {
        // A real file stands where a folder is expected. It is written again each time the data is
        // built, which leaves the same result.
        var file = Path.Combine(Path.GetTempPath(), "snowpack-tests", "a-file-not-a-folder");
        // WriteAllText does not create missing parents, so the folder has to come first; creating
        // one that already exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "");
        return new()
        {
            { file, "is a file, not a folder" },
            // Even root cannot create or write files in /proc.
            { "/proc/1", "Cannot write in the data directory /proc/1" },
            { "/proc/1/snowpack", "Cannot create the data directory /proc/1/snowpack" },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    [Trait("Category", "Slow")]
    public void A_data_folder_the_player_named_that_cannot_be_written_stops_the_game_with_exit_2(string folder, string says)
    {
        // The one-frame limit keeps the run short should the folder be accepted after all.
        var (code, _, err) = GameProcess.Run("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(LaunchCommand.UsageError, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.Contains("pass --data-dir a folder the game can write", line, StringComparison.Ordinal);
        AssertPunctuation(line);
    }

    [Fact]
    public void A_default_folder_that_cannot_be_written_plays_on_and_says_so_in_the_log_and_on_the_home_screen()
    {
        // The same kind of unwritable folder as above, but given as the start folder and not
        // through the flag, so the game must warn and not exit.
        using var game = HeadlessGame.Start("/proc/1", content: TestGame.FixtureContent(1));
        Assert.True(game.RunUntil(() => game.Engine.ActiveScene == GameScenes.Game && MangaControler.ins is not null, 600));
        game.Frame();

        Assert.NotNull(game.Engine.Services.Get<SaveWarning>());
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Progress will not be saved this session", StringComparison.Ordinal));
        var label = game.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Text>()).Single(t => t.gameObject.name == "SaveWarning");
        Assert.Equal(SaveWarning.HomeText, label.text);
        // activeInHierarchy is false if any parent is switched off, so this checks more than the
        // label's own state.
        Assert.True(label.gameObject.activeInHierarchy);
    }

    private static void AssertPunctuation(string line)
    {
        // Joining messages that carry their own full stop or semicolon gives pairs like these. The
        // match is on substrings, so an ellipsis of three dots in a message fails too.
        foreach (var doubled in new[] { "..", ".;", ";.", ",.", ". ;", "; ;" })
        {
            Assert.DoesNotContain(doubled, line, StringComparison.Ordinal);
        }
    }
}
