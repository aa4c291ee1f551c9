/*
 * Tests how the advertising interval Time_Show_Ads travels from a simulated config server, through
 * fetch, activation and the device cache, into ManagerAds.timeShowAds. The value is read right
 * after a fetch but before that fetch is activated, so a served number takes effect one launch
 * later. Many tests therefore launch twice in the same scratch directory: once to activate a
 * value, once to see it read. Each launch starts with the marker 17 in timeShowAds, so a test can
 * tell a value left alone from one written.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Services;

public sealed class ConfigRemoteTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Writes the file the simulated server answers from. Calling it between two launches stands
    /// for a change on the server while the game is closed.
    /// </summary>
    private void Serve(string json) => File.WriteAllText(_dir.File(SimulatedRemoteConfig.ServerFileName), json);

    /// <summary>
    /// Replaces the whole settings file, so keys from an earlier call do not carry over to the next
    /// launch.
    /// </summary>
    private void Settings(string json) => File.WriteAllText(_dir.File(ServiceSettings.FileName), json);

    /// <summary>A launch run past the fetch (2 s after start) and its activation, then closed.</summary>
    private ServicesLaunch Launch(LaunchOptions? options = null, float seconds = 5f)
    {
        // Constructing the launch has already created the ads manager, but no frame has run yet,
        // so the marker is in place before anything can read remote config.
        var launch = new ServicesLaunch(_dir.Path, options);
        // A value the ads manager did not start with, to see whether anything writes it.
        ManagerAds.ins!.timeShowAds = 17f;
        launch.RunFor(seconds);
        return launch;
    }

    [Fact]
    public void With_no_network_at_launch_the_interval_is_60_and_nothing_is_fetched()
    {
        Serve("{\"Time_Show_Ads\": 45}");
        // Ten seconds is far beyond the usual fetch time of 2 s, so the missing fetch is not just
        // a late one.
        using var launch = Launch(new LaunchOptions { Offline = true }, seconds: 10f);

        // Being offline is a case of its own: the interval is set to 60, whereas a failed fetch
        // leaves the marker 17 in place.
        Assert.Equal(60f, ManagerAds.ins!.timeShowAds);
        Assert.Equal(1, launch.Log.Count("Error. Check internet connection!"));
        Assert.False(launch.Log.Contains("Fetching data..."));
        // Asks the service itself as well as the log, to show that no request went out without
        // being logged.
        Assert.Equal(0, launch.Engine.Services.Get<SimulatedRemoteConfig>()!.ServerFetches);
    }

    [Fact]
    public void A_value_activated_in_an_earlier_run_is_the_one_read_after_the_next_fetch()
    {
        Serve("{\"Time_Show_Ads\": 45}");
        using (var first = Launch())
        {
            // The first run reads before its own fetch is activated: nothing is active yet, and
            // the interval is left as it was rather than set to the 0 an unknown key reads as.
            Assert.True(first.Log.Contains("Remote data loaded and ready"));
            Assert.True(first.Log.Contains("Time_Show_Ads: 0"));
            Assert.Equal(17f, ManagerAds.ins!.timeShowAds);
        }

        // The server changes between runs: the second run still reads what the first activated.
        Serve("{\"Time_Show_Ads\": 90}");
        using (var second = Launch())
        {
            Assert.True(second.Log.Contains("Fetch completed successfully!"));
            Assert.True(second.Log.Contains("Time_Show_Ads: 45"));
            Assert.Equal(45.0f, ManagerAds.ins!.timeShowAds);
        }

        using var third = Launch();
        // The second run read 45 and afterwards activated the 90 it had fetched, so 90 is read
        // here, one launch late again.
        Assert.Equal(90f, ManagerAds.ins!.timeShowAds);
    }

    [Fact]
    public void A_successful_fetch_logs_its_lines_in_order_and_the_activation_line_later()
    {
        Serve("{\"Time_Show_Ads\": 45}");
        // Built directly instead of through Launch, because the test has to stop just before the
        // fetch begins.
        using var launch = new ServicesLaunch(_dir.Path);
        // The fetch starts 2 s after launch, so at 1.9 s its first line must still be absent. The
        // next 3 s bring the total to 4.9 s, past the activation.
        launch.RunFor(1.9f);
        Assert.Equal(-1, launch.IndexOf("Fetching data..."));
        launch.RunFor(3f);

        var fetching = launch.IndexOf("Fetching data...");
        var completed = launch.IndexOf("Fetch completed successfully!");
        var read = launch.IndexOf("Time_Show_Ads: ");
        var activated = launch.IndexOf("Remote data loaded and ready (last fetch time ");
        // IndexOf gives -1 for a missing line. Checking that the first index is at least 0 and
        // that the others rise strictly therefore proves both that the four lines exist and that
        // they are in order.
        Assert.True(fetching >= 0 && fetching < completed && completed < read && read < activated, string.Join("\n", launch.Lines));
        Assert.EndsWith(" UTC).", launch.Lines[activated], StringComparison.Ordinal);
        Assert.Equal(1, launch.Log.Count("Fetching data..."));
        Assert.Equal(-1, launch.IndexOf("Fetch encountered an error."));
    }

    /// <summary>
    /// The status line explains the outcome and the task line closes it. A cancelled fetch has no
    /// status line, hence the null.
    /// </summary>
    [Theory]
    [InlineData("throttled", "Fetch throttled until ", "Fetch encountered an error.")]
    [InlineData("failed", "Fetch failed for unknown reason", "Fetch encountered an error.")]
    [InlineData("cancelled", null, "Fetch canceled.")]
    [InlineData("pending", "Latest Fetch call still pending.", "Fetch encountered an error.")]
    public void A_fetch_that_does_not_complete_logs_its_lines_and_leaves_the_value(string mode, string? statusLine, string taskLine)
    {
        Serve("{\"Time_Show_Ads\": 45}");
        // This run activates 45. If the next run read the value in spite of its failed fetch, the
        // interval would become 45 instead of staying 17.
        Launch().Dispose();
        Settings($"{{\"remoteConfig\": \"{mode}\"}}");

        using var launch = Launch();

        Assert.Equal(17f, ManagerAds.ins!.timeShowAds);
        var fetching = launch.IndexOf("Fetching data...");
        var task = launch.IndexOf(taskLine);
        Assert.True(fetching >= 0 && task > fetching, string.Join("\n", launch.Lines));
        if (statusLine is not null)
        {
            // The status line must fall between the start of the fetch and the task line.
            var status = launch.IndexOf(statusLine);
            Assert.True(status > fetching && status < task, string.Join("\n", launch.Lines));
        }
        Assert.Equal(-1, launch.IndexOf("Fetch completed successfully!"));
        Assert.Equal(-1, launch.IndexOf("Time_Show_Ads: "));
        Assert.Equal(-1, launch.IndexOf("Remote data loaded and ready"));
        // Every other status line stays out.
        foreach (var other in new[] { "Fetch throttled until ", "Fetch failed for unknown reason", "Latest Fetch call still pending.", "Fetch canceled." })
        {
            // Skips the lines this case expects. For the cancelled case that is the task line,
            // since its status line is null and matches nothing.
            if (other != statusLine && other != taskLine)
            {
                Assert.Equal(-1, launch.IndexOf(other));
            }
        }
    }

    [Fact]
    public void The_command_line_mode_wins_over_the_settings_file()
    {
        Settings("{\"remoteConfig\": \"failed\"}");
        // The file asks for a failure and the command line for a cancellation; the two log
        // different lines, so the log shows which one was obeyed.
        using var launch = Launch(new LaunchOptions { RemoteConfig = "cancelled" });

        Assert.True(launch.Log.Contains("Fetch canceled."));
        Assert.False(launch.Log.Contains("Fetch failed for unknown reason"));
    }

    /// <summary>
    /// One value below the range, one just above its upper end of 86400, one huge number and one
    /// text that is not a number.
    /// </summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("86401")]
    [InlineData("1e12")]
    [InlineData("\"lots\"")]
    public void A_served_value_that_is_not_an_interval_leaves_the_one_in_force(string served)
    {
        Serve($"{{\"Time_Show_Ads\": {served}}}");
        // The bad value is still fetched and activated in this run; it is not refused until the
        // next run reads it.
        Launch().Dispose();

        using var launch = Launch();

        Assert.Equal(17f, ManagerAds.ins!.timeShowAds);
        Assert.Contains(launch.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("is not a number of seconds from 0 to 86400", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_file_that_is_not_json_fails_the_fetch_with_one_warning_and_the_game_goes_on()
    {
        // Cut off before the closing brace, so the parser fails at the end of the file.
        Serve("{\"Time_Show_Ads\": 4");
        using var launch = Launch();

        Assert.True(launch.Log.Contains("Fetch failed for unknown reason"));
        Assert.True(launch.Log.Contains("Fetch encountered an error."));
        Assert.Equal(1, launch.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(SimulatedRemoteConfig.ServerFileName, StringComparison.Ordinal)));
        // Reaching the game scene shows that the failed fetch did not stop the launch.
        Assert.Equal(GameScenes.Game, launch.Engine.ActiveScene);
    }

    [Fact]
    public void A_damaged_device_cache_is_kept_aside_and_the_next_activation_rebuilds_it()
    {
        File.WriteAllText(_dir.File(SimulatedRemoteConfig.CacheFileName), "\u0001\u0002 not json");
        Serve("{\"Time_Show_Ads\": 30}");
        // This run meets the damaged file, moves it away, and then writes a new cache when its own
        // fetch is activated.
        Launch().Dispose();
        Assert.True(File.Exists(_dir.File(SimulatedRemoteConfig.CacheFileName + ".bad-1")));

        // Reading 30 here proves that the rebuilt cache can be used, not merely that the damaged
        // one was put aside.
        using var launch = Launch();
        Assert.Equal(30f, ManagerAds.ins!.timeShowAds);
    }

    /// <summary>
    /// Covers a truncated object, JSON whose root is an array or a string instead of an object, and
    /// text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Time_Show_Ads\": 4")]
    [InlineData("[45]")]
    [InlineData("\"45\"")]
    [InlineData("\u0001\u00ff\u0007 garbage")]
    public void A_malformed_server_file_is_kept_aside_with_one_line_and_the_fetch_fails_leaving_the_active_value(string served)
    {
        Serve("{\"Time_Show_Ads\": 30}");
        Launch().Dispose();
        // A second good run, which reads the 30 the first one activated, so the device holds a
        // value already in use before the server file is damaged.
        Launch().Dispose();
        Serve(served);

        using (var launch = Launch())
        {
            Assert.Equal(17f, ManagerAds.ins!.timeShowAds);
            var fetching = launch.IndexOf("Fetching data...");
            var failed = launch.IndexOf("Fetch failed for unknown reason");
            var error = launch.IndexOf("Fetch encountered an error.");
            Assert.True(fetching >= 0 && fetching < failed && failed < error, string.Join("\n", launch.Lines));
            Assert.Equal(-1, launch.IndexOf("Fetch completed successfully!"));
            var aside = _dir.File(SimulatedRemoteConfig.ServerFileName + ".bad-1");
            // Single fails on none and on more than one, so the server file is mentioned in
            // exactly one line, the warning.
            var line = Assert.Single(launch.Log.Lines, l => l.Text.Contains(SimulatedRemoteConfig.ServerFileName, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("moved it to " + aside, line.Text, StringComparison.Ordinal);
            // The file is moved with its content unchanged, and the check below shows it is gone
            // from its old place. It can still be examined afterwards.
            Assert.Equal(served, File.ReadAllText(aside));
            Assert.False(File.Exists(_dir.File(SimulatedRemoteConfig.ServerFileName)));
        }

        // What the device had activated is still there for the next run.
        using var next = Launch();
        Assert.Equal(30f, ManagerAds.ins!.timeShowAds);
    }

    /// <summary>
    /// Covers text that is not JSON, an array instead of an object, and a cache cut off after its
    /// first value. In the last case the 30 is already visible, yet the file as a whole must be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("\u0001\u0002 not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"active\": {\"Time_Show_Ads\": \"30\"")]
    public void A_malformed_device_cache_is_kept_aside_with_one_line_and_the_fetch_goes_on(string cache)
    {
        File.WriteAllText(_dir.File(SimulatedRemoteConfig.CacheFileName), cache);
        Serve("{\"Time_Show_Ads\": 30}");

        using var launch = Launch();

        var line = Assert.Single(launch.Log.Lines, l => l.Text.Contains(SimulatedRemoteConfig.CacheFileName, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal(cache, File.ReadAllText(_dir.File(SimulatedRemoteConfig.CacheFileName + ".bad-1")));
        // Unlike a damaged server file, a damaged cache does not fail the fetch: it completes and
        // its result is activated.
        Assert.True(launch.Log.Contains("Fetch completed successfully!"));
        Assert.True(launch.Log.Contains("Remote data loaded and ready"));
    }

    [Fact]
    public void A_throttle_outlasts_a_restart_and_the_next_launch_does_not_reach_the_server()
    {
        Serve("{\"Time_Show_Ads\": 45}");
        Settings("{\"remoteConfig\": \"throttled\"}");
        string until;
        using (var first = Launch())
        {
            // Keeps the whole line with the end time in it, for comparison with the second launch.
            until = first.Lines[first.IndexOf("Fetch throttled until ")];
        }

        // The service behaves normally again; the device still remembers the throttle's end.
        File.Delete(_dir.File(ServiceSettings.FileName));
        using var second = Launch();

        // An identical line means that the end time came from the device. A throttle started anew
        // would end later.
        Assert.Equal(until, second.Lines[second.IndexOf("Fetch throttled until ")]);
        Assert.True(second.Log.Contains("Fetch encountered an error."));
        Assert.Equal(-1, second.IndexOf("Fetch completed successfully!"));
        Assert.Equal(0, second.Engine.Services.Get<SimulatedRemoteConfig>()!.ServerFetches);
        Assert.Equal(17f, ManagerAds.ins!.timeShowAds);
    }

    [Fact]
    public void The_settings_can_name_another_server_file()
    {
        // Both files exist and hold different values, so 120 can come from nowhere but the file
        // named in the settings, which is given relative to the data directory.
        var other = Path.Combine(_dir.Path, "staging.json");
        File.WriteAllText(other, "{\"Time_Show_Ads\": 120}");
        Serve("{\"Time_Show_Ads\": 45}");
        Settings("{\"remoteConfigFile\": \"staging.json\"}");
        Launch().Dispose();

        using var launch = Launch();
        Assert.Equal(120f, ManagerAds.ins!.timeShowAds);
    }
}
