/*
 * Exercises the writers behind the game's log and event files, JsonLinesFile and Log, together
 * with the length limits in LogText. A test points a writer at a path in the scratch folder, feeds
 * it lines, and reads the file back through Read, often while the writer still has it open. Time
 * moves only when a test advances the shared stepped clock, so retry intervals pass without
 * waiting. The full-disk tests follow one order: link the path to the failing device, write,
 * delete the link, step past the retry interval, and write again.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Platform.Logging;

/// <summary>
/// The files the game appends to stay bounded and come back after a full disk: the event files
/// rotate as the log does, a huge quoted value is cut, and a file that failed (a link to
/// <c>/dev/full</c> fails every write with "No space left on device") is written again once it can be.
/// </summary>
public sealed class DeviceFileBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so neither the folder nor the
    /// clock carries over from one case to the next.
    /// </summary>
    private readonly ScratchDir _dir = new();
    private readonly SteppedTime _clock = new();

    public void Dispose() => _dir.Dispose();

    private static string Read(string path)
    {
        // Sharing has to allow writing, because the log or event file may still be open in its
        // writer when a test reads it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public enum EventFile
    {
        Analytics,
        Attribution,
    }

    /// <summary>
    /// The number n is the loop index, so the content of a file shows which events were kept.
    /// </summary>
    private static void Report(EventFile which, JsonLinesFile file, int i) =>
        file.Append(json =>
        {
            json.WriteString("name", which == EventFile.Analytics ? "LEVEL_WIN" : "ad_revenue");
            json.WriteNumber("n", i);
        });

    public static TheoryData<EventFile> EventFiles => new() { EventFile.Analytics, EventFile.Attribution };

    [Theory]
    [MemberData(nameof(EventFiles))]
    public void An_event_file_rotates_at_its_cap_and_never_holds_more_than_two_files(EventFile which)
    {
        var path = _dir.File(which == EventFile.Analytics ? JsonlAnalytics.FileName : JsonlAttribution.FileName);
        // An event with a three-digit number takes about 30 bytes, so 500 of them come to over
        // 14,000 bytes. With a cap of 1000 the file has to rotate many times, and each rotation
        // must replace the previous rotated file.
        using var file = new JsonLinesFile(path, new Log(), maxFileBytes: 1000, clock: _clock);

        for (var i = 0; i < 500; i++)
        {
            Report(which, file, i);
        }

        Assert.Equal([Path.GetFileName(path), Path.GetFileName(path) + JsonLinesFile.RotatedSuffix], _dir.Names());
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        // The lower bound catches a file rotated too early: with lines of about 30 bytes, one that
        // is rotated only when the next line does not fit ends close to the cap.
        Assert.InRange(new FileInfo(path + JsonLinesFile.RotatedSuffix).Length, 900, 1000);
        // The newest event is the last line of the live file.
        Assert.EndsWith("\"n\":499}\n", Read(path), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(EventFiles))]
    public void An_event_file_on_a_full_disk_warns_once_and_resumes_when_space_returns(EventFile which)
    {
        var path = _dir.File(which == EventFile.Analytics ? JsonlAnalytics.FileName : JsonlAttribution.FileName);
        File.CreateSymbolicLink(path, "/dev/full");
        var log = new Log();
        using var file = new JsonLinesFile(path, log, clock: _clock);

        for (var i = 0; i < 10; i++)
        {
            Report(which, file, i);
            _clock.Advance(1);
        }
        // Ten appends failed, yet only the first failure is reported, and no append throws into
        // the caller.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("No space left on device", warning.Text, StringComparison.Ordinal);

        // Space is back.
        File.Delete(path);
        // Deleting the path removed the link and not the device, so the next open can create an
        // ordinary file. The writer holds off until its retry interval has passed, hence the step
        // before the next event.
        _clock.Advance(JsonLinesFile.RetryInterval);
        Report(which, file, 10);
        Report(which, file, 11);

        // Events 0 to 9 are dropped, not kept for later. The empty last element comes from the
        // newline that ends event 11.
        Assert.Equal(["{\"name\":\"" + (which == EventFile.Analytics ? "LEVEL_WIN" : "ad_revenue") + "\",\"n\":10}", "{\"name\":\"" + (which == EventFile.Analytics ? "LEVEL_WIN" : "ad_revenue") + "\",\"n\":11}", ""], Read(path).Split('\n'));
        Assert.Contains(log.Lines, l => l.Text.Contains("again", StringComparison.Ordinal) && l.Text.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_file_on_a_full_disk_says_so_once_and_resumes_when_space_returns()
    {
        var path = _dir.File("snowpack.log");
        File.CreateSymbolicLink(path, "/dev/full");
        var stderr = new StringWriter();
        // A log that cannot write its file has nowhere else to say so, so its own failure goes to
        // the error output, captured here.
        using var log = new Log(path, errorOutput: stderr, clock: _clock);

        for (var i = 0; i < 50; i++)
        {
            log.Error($"line {i}");
            _clock.Advance(0.5);
        }
        Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("can no longer be written", StringComparison.Ordinal));

        File.Delete(path);
        _clock.Advance(Log.RetryInterval);
        log.Error("after");
        // The log is still open, so its lines must be flushed before the file is read.
        log.Flush();

        var text = Read(path);
        // The gap is recorded in the log file itself, so a reader of the file alone knows that
        // lines are missing.
        Assert.Contains("log lines were lost while the file could not be written", text, StringComparison.Ordinal);
        Assert.EndsWith("error: after\n", text.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_line_is_cut_and_says_how_much_was_left_out()
    {
        var path = _dir.File("snowpack.log");
        // The block disposes the log before the file is read, so everything it wrote is on disk.
        using (var log = new Log(path, clock: _clock))
        {
            log.Error("refused " + new string('x', 10_000_000));
        }

        var text = Read(path);
        // The extra 200 characters leave room for what is added around the cut text, such as the
        // note on how much was left out.
        Assert.InRange(text.Length, LogText.LineLimit, LogText.LineLimit + 200);
        Assert.Contains("more characters)", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Standard_error_gets_warnings_and_errors_and_with_verbose_every_line()
    {
        var quiet = new StringWriter();
        var verbose = new StringWriter();
        foreach (var (log, _) in new[] { (new Log(echoToStderr: true, errorOutput: quiet), 0), (new Log(echoToStderr: true, errorOutput: verbose, verbose: true), 1) })
        {
            log.Info("analytics: LEVEL_WIN");
            log.Warning("a warning");
            log.Error("an error");
        }

        // Info lines carry no level prefix, while warnings and errors do. Neither log is given a
        // path, so the error output is all that is checked.
        Assert.Equal("warning: a warning\nerror: an error\n", quiet.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("analytics: LEVEL_WIN\nwarning: a warning\nerror: an error\n", verbose.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Up to 80 characters are kept whole; beyond that the first 80 are followed by a note. The
    /// note grows from 23 to 27 characters because the count left out goes from one digit (81 - 80
    /// = 1) to five (100,000 - 80 = 99,920).
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(80, 80)]
    [InlineData(81, 80 + 23)]
    [InlineData(100_000, 80 + 27)]
    public void A_quote_keeps_a_short_value_whole_and_cuts_a_long_one(int length, int shown)
    {
        Assert.Equal(shown, LogText.Quote(new string('7', length)).Length);
    }
}
