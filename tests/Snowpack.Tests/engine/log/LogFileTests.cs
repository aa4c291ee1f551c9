/*
 * Checks when the log's lines reach the disk and how its file is rotated. Each test writes to a
 * scratch folder and drives the log with a clock that moves only when told to, so that a flush can
 * be placed exactly before or after the interval. OnDisk reads the file while the log is still
 * open, which separates written lines from buffered ones.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Platform.Logging;

/// <summary>The log file: buffered and flushed on a short interval, on errors and on quit; rotated so it never grows past two files.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly SteppedClock _clock = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File("snowpack.log");

    private sealed class SteppedClock : TimeProvider
    {
        public long Ticks { get; set; }

        /// <summary>
        /// One timestamp unit is one TimeSpan tick, so Advance can add by.Ticks without converting.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    private string OnDisk()
    {
        // The log still has this file open for writing, so the reader has to share write access or
        // the open can fail.
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Lines_reach_the_file_within_the_flush_interval_not_one_write_per_line()
    {
        using var log = new Log(LogPath, clock: _clock);

        // The first line goes out at once, so a file that takes no lines is found at once.
        log.Info("opening");
        Assert.Equal("opening\n", OnDisk().ReplaceLineEndings("\n"));
        log.Info("first");
        log.Warning("second");
        Assert.Equal("opening\n", OnDisk().ReplaceLineEndings("\n"));

        // Exactly one interval is enough to be due; no real time passes.
        _clock.Advance(Log.FlushInterval);
        log.FlushIfDue();
        Assert.Equal("opening\nfirst\nwarning: second\n", OnDisk().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void An_error_line_is_on_disk_at_once_with_everything_before_it()
    {
        using var log = new Log(LogPath, clock: _clock);

        log.Info("before");
        log.Error("broken");

        Assert.Equal("before\nerror: broken\n", OnDisk().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_frame_end_flushes_lines_that_have_waited_long_enough()
    {
        var log = new Log(LogPath, clock: _clock);
        var engine = new Engine(log: log);
        var host = new HeadlessHost(engine);

        log.Info("opening");
        log.Info("waiting");
        host.Frame();
        // The clock has not moved since "opening" was written, so this frame end must leave the
        // second line in the buffer.
        Assert.DoesNotContain("waiting", OnDisk(), StringComparison.Ordinal);
        _clock.Advance(Log.FlushInterval);
        host.Frame();
        Assert.Contains("waiting", OnDisk(), StringComparison.Ordinal);

        log.Info("said on the way out");
        engine.Quit();
        // Read before Dispose and without advancing the clock, so only Quit can have flushed the
        // line.
        Assert.Contains("said on the way out", OnDisk(), StringComparison.Ordinal);
        log.Dispose();
    }

    [Fact]
    public void The_file_is_rotated_and_only_the_last_two_are_kept()
    {
        const int Max = 2000;
        // Disposing at the end of this block writes out the buffered rest before the files are
        // read.
        using (var log = new Log(LogPath, maxFileBytes: Max, clock: _clock))
        {
            for (var i = 0; i < 500; i++)
            {
                log.Info($"line {i:D4} of the soak");
            }
        }

        Assert.Equal(["snowpack.log", "snowpack.log.1"], _dir.Names());
        var older = File.ReadAllLines(LogPath + Log.RotatedSuffix);
        var newer = File.ReadAllLines(LogPath);
        // Rotation comes after the line that reaches the limit, so the old file is a little over
        // it. With a one-byte line end each line is 22 bytes, and 91 lines make 2002.
        Assert.InRange(new FileInfo(LogPath + Log.RotatedSuffix).Length, Max, Max + 100);
        Assert.InRange(new FileInfo(LogPath).Length, 1, Max);
        // The two files hold the most recent lines, in order, with nothing lost between them.
        Assert.Equal("line 0499 of the soak", newer[^1]);
        var both = older.Concat(newer).ToArray();
        for (var i = 1; i < both.Length; i++)
        {
            // Characters 5 to 8 are the four-digit counter; each must be one more than the last,
            // also across the join of the two files.
            Assert.Equal(int.Parse(both[i - 1][5..9], System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(both[i][5..9], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void A_log_reopened_on_a_big_file_rotates_it_at_the_next_line()
    {
        File.WriteAllText(LogPath, new string('x', 3000) + "\n");

        using (var log = new Log(LogPath, maxFileBytes: 2000, clock: _clock))
        {
            log.Info("fresh");
        }

        // The size found on opening counts towards the limit, but the new line is still appended
        // to the big file before it is moved, which leaves the current file empty.
        Assert.EndsWith("x\nfresh\n", File.ReadAllText(LogPath + Log.RotatedSuffix).ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal("", File.ReadAllText(LogPath));
    }
}
