/*
 * Checks what AttributionManager and the simulated attribution SDK log and store during whole
 * service launches in a scratch directory. A test may first write a settings or device file there,
 * then starts a ServicesLaunch, runs it for some seconds and reads the log lines in order.
 * Launches that share the directory act as restarts of the same device, which is how first-launch
 * behaviour is told from later behaviour. Two tests also call the manager's callbacks directly, to
 * reach values the simulated service does not send.
 */
using System.Text.RegularExpressions;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Services;

public sealed partial class AttributionManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// directory and none sees another's device record or settings.
    /// </summary>
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [GeneratedRegex("^ADID: [0-9a-f]{32}$")]
    private static partial Regex AdidLine();

    /// <summary>
    /// Ads do not fill by default, so no impression adds revenue lines to the log. A settings or
    /// device file must be written before this call, because the launch has already run when it
    /// returns.
    /// </summary>
    private ServicesLaunch Launch(LaunchOptions? options = null, AdSimulationMode ads = AdSimulationMode.NoFill, float seconds = 2f)
    {
        var launch = new ServicesLaunch(_dir.Path, options, ads);
        launch.RunFor(seconds);
        return launch;
    }

    [Fact]
    public void A_first_launch_tracks_its_session_then_reports_the_attribution_once_per_device()
    {
        string adid;
        using (var first = Launch())
        {
            var session = first.LinesFrom("Session tracked successfully!", 5);
            Assert.Equal("Message: Session tracked", session[1]);
            Assert.StartsWith("Timestamp: ", session[2], StringComparison.Ordinal);
            Assert.StartsWith("Adid: ", session[3], StringComparison.Ordinal);
            Assert.StartsWith("JsonResponse: {", session[4], StringComparison.Ordinal);
            // The id differs from device to device, so it is cut out of the log line here and
            // compared with the attribution line and with the second launch.
            adid = session[3]["Adid: ".Length..];

            // Values the service does not send (campaign, ad group, creative, click label) have no line.
            var attribution = first.LinesFrom("Attribution changed!", 5);
            Assert.Equal(["Attribution changed!", "Tracker name: Organic", "Tracker token: organic0", "Network: Organic"], attribution[..4]);
            Assert.Matches(AdidLine(), attribution[4]);
            Assert.Equal("ADID: " + adid, attribution[4]);
        }

        // The same directory makes this a restart of the same device: the session is tracked again
        // under the same id, but the attribution is already known and is not reported a second
        // time.
        using var second = Launch();
        Assert.True(second.Log.Contains("Session tracked successfully!"));
        Assert.Contains("Adid: " + adid, second.Lines);
        Assert.False(second.Log.Contains("Attribution changed!"));
    }

    [Fact]
    public void The_sdk_starts_in_production_with_verbose_logging_into_the_log_and_the_token_never_whole()
    {
        // Twelve lower-case letters and digits, a form the settings accept, and different from the
        // default so that a fallback would show.
        File.WriteAllText(_dir.File(ServiceSettings.FileName), "{\"attributionToken\": \"abcd12345678\"}");
        using var launch = Launch();

        Assert.Equal("abcd12345678", launch.Engine.FindObjectOfType<AttributionManager>()!.appToken);
        var config = launch.Engine.Services.Get<SimulatedAttribution>()!.Configuration!;
        Assert.Equal(("abcd12345678", AttributionEnvironment.Production, AttributionLogLevel.Verbose), (config.AppToken, config.Environment, config.LogLevel));
        // All six receivers must carry the default name, so the count is checked as well: an empty
        // set would pass the check on its values.
        Assert.Equal(6, config.Receivers.Count);
        Assert.All(config.Receivers.Values, r => Assert.Equal(AttributionConfig.DefaultReceiver, r));
        // The log keeps the first four characters and masks the other eight, so abcd12345678
        // appears as abcd and eight asterisks.
        Assert.Contains("attribution sdk: app token abcd********, environment production, log level verbose", launch.Lines);
        Assert.Contains("attribution sdk: started", launch.Lines);
        // Looks through every line, as the token could also slip out through a message other than
        // the SDK's start line.
        Assert.DoesNotContain(launch.Lines, l => l.Contains("abcd12345678", StringComparison.Ordinal));
    }

    /// <summary>
    /// One case is too short, one has twelve characters but in upper case, and one is a JSON number
    /// instead of a string. Each must give the default token and a single warning that names the
    /// settings file.
    /// </summary>
    [Theory]
    [InlineData("{\"attributionToken\": \"SHORT\"}")]
    [InlineData("{\"attributionToken\": \"UPPERCASE123\"}")]
    [InlineData("{\"attributionToken\": 12}")]
    public void A_token_of_the_wrong_form_falls_back_to_the_default_with_a_warning(string json)
    {
        File.WriteAllText(_dir.File(ServiceSettings.FileName), json);
        // A tenth of a second is enough, since the token is already settled when the launch
        // starts; no answer from the service is needed.
        using var launch = Launch(seconds: 0.1f);

        Assert.Equal(new ServiceSettings().AttributionToken, launch.Engine.FindObjectOfType<AttributionManager>()!.appToken);
        Assert.Equal(1, launch.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(ServiceSettings.FileName, StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_network_the_session_and_the_ad_revenue_fail_and_will_be_retried()
    {
        // Offline cuts off the attribution service while ads still fill, so a banner is shown and
        // earns revenue that cannot be sent. The four seconds leave time for the ad to load and
        // for the failed answer to come back.
        using var launch = Launch(new LaunchOptions { Offline = true }, ads: AdSimulationMode.Fill, seconds: 4f);

        var session = launch.LinesFrom("Session tracking failed!", 4);
        Assert.Equal("Message: Session failed (no connection)", session[1]);
        Assert.StartsWith("Timestamp: ", session[2], StringComparison.Ordinal);
        Assert.StartsWith("Adid: ", session[3], StringComparison.Ordinal);
        // The four lines taken above end at index 3, so the retry line is looked up at header
        // index plus 4. No response line stands between it and the id, because no server answered.
        Assert.Equal("WillRetry: True", launch.Lines[Array.IndexOf(launch.Lines, "Session tracking failed!") + 4]);

        // The banner's impression is ad revenue: the record is written, its answer is a failure.
        var failed = launch.LinesFrom("Event tracking failed!", 6);
        Assert.Equal(["Event tracking failed!", "Message: Ad revenue not sent (no connection)"], failed[..2]);
        // Indexes 2 and 3 are skipped: they hold the timestamp and the device id, which change
        // from run to run.
        Assert.Equal(["EventToken: ad_revenue", "WillRetry: True"], failed[4..]);
        Assert.False(launch.Log.Contains("Attribution changed!"));
    }

    [Fact]
    public void Tracked_ad_revenue_is_answered_with_an_event_success()
    {
        using var launch = Launch(ads: AdSimulationMode.Fill, seconds: 4f);

        var tracked = launch.LinesFrom("Event tracked successfully!", 6);
        Assert.Equal("Message: Ad revenue tracked", tracked[1]);
        Assert.StartsWith("Timestamp: ", tracked[2], StringComparison.Ordinal);
        Assert.StartsWith("Adid: ", tracked[3], StringComparison.Ordinal);
        Assert.Equal("EventToken: ad_revenue", tracked[4]);
        // The record names the mediation platform as the attribution SDK defines it.
        Assert.StartsWith("JsonResponse: {\"source\":\"" + AdRevenueSource.SimulatedMediation + "\"", tracked[5], StringComparison.Ordinal);
        // The revenue must also reach the record file on disk, not just be acknowledged in the
        // log.
        Assert.True(File.Exists(_dir.File(JsonlAttribution.FileName)));
    }

    [Fact]
    public void A_deferred_deep_link_is_reported_with_the_first_attribution()
    {
        // The link is supplied by the settings file, and a fresh directory makes this a first
        // launch, the one that reports an attribution.
        File.WriteAllText(_dir.File(ServiceSettings.FileName), "{\"attributionDeeplink\": \"snowpack://level/3\"}");
        using var launch = Launch();

        Assert.Equal(["Deferred deeplink reported!", "Deeplink URL: snowpack://level/3"], launch.LinesFrom("Deferred deeplink reported!", 2));
        var manager = launch.Engine.FindObjectOfType<AttributionManager>()!;
        // Called by hand to reach the null branch. No frame runs between the call and the check,
        // so the last log line is the one this call wrote.
        manager.DeferredDeeplinkCallback(null);
        Assert.Equal("Deeplink URL is null!", launch.Lines[^1]);
    }

    [Fact]
    public void Every_callback_writes_its_lines_in_the_order_given_with_all_values_present()
    {
        // Stopped after a tenth of a second, just long enough to have a live manager; the
        // callbacks are then driven by hand.
        using var launch = Launch(seconds: 0.1f);
        var m = launch.Engine.FindObjectOfType<AttributionManager>()!;
        // Start-up has already logged some lines. Their number is kept so that the comparison at
        // the end covers just what the five calls below add.
        var before = launch.Lines.Length;
        m.AttributionChangedCallback(new AttributionData { TrackerName = "tn", TrackerToken = "tt", Network = "nw", Campaign = "cp", Adgroup = "ag", Creative = "cr", ClickLabel = "cl", Adid = "id" });
        m.EventSuccessCallback(new EventResponse { Message = "m", Timestamp = "t", Adid = "a", EventToken = "e", CallbackId = "c", JsonResponse = "{}" });
        m.EventFailureCallback(new EventFailure { Message = "m", Timestamp = "t", Adid = "a", EventToken = "e", CallbackId = "c", JsonResponse = "{}", WillRetry = false });
        m.SessionSuccessCallback(new SessionResponse { Message = "m", Timestamp = "t", Adid = "a", JsonResponse = "{}" });
        m.SessionFailureCallback(new SessionFailure { Message = "m", Timestamp = "t", Adid = "a", JsonResponse = "{}", WillRetry = true });

        // One row per call, 9 + 7 + 8 + 5 + 6 = 35 lines. The comparison is exact, so an extra,
        // missing or swapped line fails the test, as does a change in how a Boolean is printed.
        string[] expected =
        [
            "Attribution changed!", "Tracker name: tn", "Tracker token: tt", "Network: nw", "Campaign: cp", "Adgroup: ag", "Creative: cr", "Click label: cl", "ADID: id",
            "Event tracked successfully!", "Message: m", "Timestamp: t", "Adid: a", "EventToken: e", "CallbackId: c", "JsonResponse: {}",
            "Event tracking failed!", "Message: m", "Timestamp: t", "Adid: a", "EventToken: e", "CallbackId: c", "JsonResponse: {}", "WillRetry: False",
            "Session tracked successfully!", "Message: m", "Timestamp: t", "Adid: a", "JsonResponse: {}",
            "Session tracking failed!", "Message: m", "Timestamp: t", "Adid: a", "JsonResponse: {}", "WillRetry: True",
        ];
        Assert.Equal(expected, launch.Lines[before..]);
    }

    [Fact]
    public void A_damaged_device_record_is_kept_aside_and_the_device_starts_as_a_new_install()
    {
        // This is valid JSON with a number where the id should be text, so the record has to be
        // checked for its types and not just parsed.
        File.WriteAllText(_dir.File(SimulatedAttribution.DeviceFileName), "{\"adid\": 5}");
        using var launch = Launch();

        Assert.True(File.Exists(_dir.File(SimulatedAttribution.DeviceFileName + ".bad-1")));
        // The attribution is reported once per device, so its presence shows that the damaged
        // record was not taken as an earlier install.
        Assert.True(launch.Log.Contains("Attribution changed!"));
    }
}
