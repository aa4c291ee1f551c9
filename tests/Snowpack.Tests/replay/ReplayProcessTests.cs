/*
 * Starts the game as a process and judges it by exit code and printed lines alone. One test races
 * with a seed and then replays the file left in the data folder, expecting the same result; the
 * other hands over a cut file and expects a single error line.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Replay;

/// <summary>The game's own command line: a seeded race, then <c>--replay</c> of what it recorded.</summary>
public sealed class ReplayProcessTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void A_seeded_headless_race_and_its_replay_print_the_same_result_line()
    {
        using var dir = new ScratchDir();
        var (code, output, _) = GameProcess.Run("--headless", "--autoplay", "--races", "1", "--seed", "5", "--level", "3", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        // Single also fails if the line is missing or printed twice.
        var raced = output.Split('\n').Single(l => l.StartsWith("race 1:", StringComparison.Ordinal));

        var replay = Path.Combine(dir.Path, RaceRecorder.FolderName, RaceRecorder.LastFileName);
        var (replayCode, replayed, _) = GameProcess.Run("--headless", "--replay", replay);

        Assert.Equal(0, replayCode);
        // The race line goes on after its time, so RaceOf cuts it there before comparing. TrimEnd
        // drops the carriage return of Windows line ends.
        Assert.Equal(ReplayRig.RaceOf(raced), replayed.Split('\n').Single(l => l.StartsWith("race ", StringComparison.Ordinal)).TrimEnd('\r'));
        Assert.StartsWith("race 1: level 3 ", raced, StringComparison.Ordinal);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_cut_replay_file_gives_one_error_line_and_exit_2()
    {
        using var dir = new ScratchDir();
        var file = dir.File("cut.snowreplay");
        // Eleven bytes: the mark, version 1 with its low byte first, and one more. The reader gets
        // past both checks and then runs out of header.
        File.WriteAllBytes(file, "SNOWRACE\u0001\u0000\u0000"u8.ToArray());

        var (code, output, error) = GameProcess.Run("--headless", "--replay", file);

        Assert.Equal(LaunchCommand.UsageError, code);
        // Exactly one line on the error stream, so no stack trace may follow it.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: the replay ", line, StringComparison.Ordinal);
        Assert.Contains("cut short", line, StringComparison.Ordinal);
        Assert.DoesNotContain("race ", output, StringComparison.Ordinal);
    }
}
