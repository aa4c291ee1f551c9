/*
 * Checks the JSON-lines analytics writer through the files it leaves on disk and the lines it puts
 * in the log. xUnit builds a new instance for each test case, so the constructor and Dispose give
 * it a temp folder of its own under a random name. The tests cover the format of a line, appending
 * to a file that already exists, and a path that can't be opened.
 */
using System.Text.Json;
using Snowpack.Platform;

namespace Snowpack.Tests.Simulations;

public sealed class JsonlAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "snowpack-tests", Guid.NewGuid().ToString("N"));

    public JsonlAnalyticsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be deleted, for instance because a file in it is still open, must
        // not fail a test that has passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private static string[] ReadWhileOpen(string path)
    {
        // The writer still has the file open, so this handle must share write access; with
        // FileShare.Read the open would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    [Fact]
    public void Each_event_is_one_flushed_json_line_with_name_parameters_and_utc_time()
    {
        var log = new Log();
        // 07:08:09.250 at two hours ahead of UTC is 05:08:09.250Z, so a local time written by
        // mistake would show in the first line.
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 5, 7, 8, 9, 250, TimeSpan.FromHours(2)));
        using var analytics = JsonlAnalytics.InDataDirectory(_dir, log, clock);

        analytics.LogEvent("START_LEVEL_001");
        analytics.LogEvent("named", [new KeyValuePair<string, string>("skin", "Penguin \"Pip\"")]);
        analytics.LogEvent("ad_impression", [AnalyticsParameter.Of("currency", "USD"), AnalyticsParameter.Of("value", 0.0123)]);

        // Read before the writer is closed: every line is already on disk.
        var lines = ReadWhileOpen(Path.Combine(_dir, "analytics.jsonl"));
        // Three lines, each ended by a newline, split into four pieces with an empty last one; a
        // missing final newline would give three.
        Assert.Equal(4, lines.Length);
        Assert.Equal("", lines[3]);
        Assert.Equal("{\"name\":\"START_LEVEL_001\",\"parameters\":{},\"time\":\"2024-03-05T05:08:09.250Z\"}", lines[0]);
        var named = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("Penguin \"Pip\"", named.GetProperty("parameters").GetProperty("skin").GetString());
        var value = JsonDocument.Parse(lines[2]).RootElement.GetProperty("parameters").GetProperty("value");
        Assert.Equal(JsonValueKind.Number, value.ValueKind);
        Assert.Equal(0.0123, value.GetDouble());
        Assert.True(log.Contains("analytics: START_LEVEL_001"));
        Assert.True(log.Contains("analytics: ad_impression {currency=USD, value=0.0123}"));
    }

    [Fact]
    public void New_events_are_appended_to_an_existing_file()
    {
        var path = Path.Combine(_dir, "analytics.jsonl");
        File.WriteAllText(path, "{\"name\":\"earlier\",\"parameters\":{},\"time\":\"x\"}\n");

        // The inner block closes the writer before the file is read back below.
        using (var analytics = new JsonlAnalytics(path, new Log()))
        {
            analytics.LogEvent("later");
        }

        var names = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["earlier", "later"], names);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_warning_and_never_throws()
    {
        // A plain file stands where the path needs a folder, so the analytics file can't be
        // created under it.
        var blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "");
        var log = new Log();
        using var analytics = new JsonlAnalytics(Path.Combine(blocker, "analytics.jsonl"), log);

        analytics.LogEvent("one");
        analytics.LogEvent("two");

        // Two events fail to reach the file but only one warning is logged, and the second event
        // still gets its log line.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(log.Contains("analytics: two"));
    }
}
