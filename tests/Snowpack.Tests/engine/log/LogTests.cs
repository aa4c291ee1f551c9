/*
 * Checks that a log whose file fails, either on opening or on a later write, warns once on the
 * error output and goes on keeping its lines in memory.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Platform.Logs;

public sealed class LogTests
{
    [Fact]
    public void A_log_whose_file_cannot_open_says_so_once_on_standard_error_and_keeps_logging()
    {
        using var dir = new ScratchDir();
        // A plain file used as the parent folder makes the log path impossible to open.
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the log's folder should be");
        var stderr = new StringWriter();

        // With the echo off, the error output receives only the log's warning about its own file,
        // so the lines can be counted.
        using var log = new Log(Path.Combine(blocker, "snowpack.log"), echoToStderr: false, errorOutput: stderr);
        log.Info("first");
        log.Error("second");

        var said = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(said);
        Assert.StartsWith($"warning: the log file {Path.Combine(blocker, "snowpack.log")} cannot be opened (", line, StringComparison.Ordinal);
        Assert.EndsWith("this run keeps no log file.", line.TrimEnd(), StringComparison.Ordinal);
        Assert.Equal(["first", "second"], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_log_file_that_stops_taking_lines_is_reported_once_and_the_game_plays_on()
    {
        // The full device refuses every write, as a full disk would.
        if (!File.Exists("/dev/full"))
        {
            // A system without this device has no way to set up the failure, so the test ends
            // here.
            return;
        }
        var stderr = new StringWriter();
        using var log = new Log("/dev/full", echoToStderr: false, errorOutput: stderr);

        for (var i = 0; i < 5; i++)
        {
            log.Info($"line {i}");
        }

        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: the log file can no longer be written (", line, StringComparison.Ordinal);
        // All five lines stay in memory although none could be written.
        Assert.Equal(5, log.Lines.Count);
    }
}
