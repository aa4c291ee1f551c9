/*
 * Checks the simulated remote config service: fetching, activating, caching, throttling and
 * reading values as numbers. Two kinds of time are kept apart: Advance steps the service through a
 * running task, while the manual clock, which moves only when a test sets it, decides the age of
 * cached values and the end of a throttle. Services built in one test share the same server and
 * cache files, so a second one stands for a later launch on the same device.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Simulations;

public sealed class SimulatedRemoteConfigTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _dir.Dispose();

    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 24, 9, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// The mode isn't carried over between services; whatever a later one knows of an earlier one
    /// comes from cache.json.
    /// </summary>
    private SimulatedRemoteConfig Service(RemoteConfigMode mode = RemoteConfigMode.Normal) =>
        new(new RemoteConfigSimulationSettings { Mode = mode }, _dir.File("server.json"), _dir.File("cache.json"), new Log(), _clock);

    /// <summary>Steps the service in frames of 1/60 s until the task ends (or a minute has passed).</summary>
    private static void Until(SimulatedRemoteConfig s, Task task)
    {
        // 3600 frames of 1/60 s make the minute; the limit turns a task that never ends into a
        // failed assertion instead of a hang.
        for (var i = 0; i < 3600 && !task.IsCompleted; i++)
        {
            s.Advance(1f / 60f);
        }
        Assert.True(task.IsCompleted, "the task never ended");
    }

    [Fact]
    public async Task A_fetch_takes_time_shows_pending_meanwhile_and_a_second_caller_shares_it()
    {
        File.WriteAllText(_dir.File("server.json"), "{\"Time_Show_Ads\": 45, \"name\": \"winter\"}");
        var s = Service();
        var first = s.FetchAsync(TimeSpan.Zero);
        var second = s.FetchAsync(TimeSpan.Zero);

        // Both callers hold the very same task, so stepping the service once completes it for
        // both.
        Assert.Same(first, second);
        // Half a second is too short for the fetch to end, which leaves the pending state to be
        // observed.
        s.Advance(0.5f);
        Assert.False(first.IsCompleted);
        Assert.Equal(FetchStatus.Pending, s.Info.Status);

        Until(s, first);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Success, s.Info.Status);
        Assert.Equal(_clock.Now.UtcDateTime, s.Info.LastFetchTime);
        // Fetched is not active: reading still gives what a key with no value gives.
        Assert.Equal(new ConfigValue(null, ConfigValueSource.None), s.GetValue("Time_Show_Ads"));
        Assert.Equal(0L, s.GetValue("Time_Show_Ads").AsLong);

        // Activation is a separate task that must be stepped too; only after it do the fetched
        // values become readable.
        var activate = s.ActivateAsync();
        Until(s, activate);
        Assert.True(await activate);
        Assert.Equal(45L, s.GetValue("Time_Show_Ads").AsLong);
        Assert.Equal("winter", s.GetValue("name").AsText);
    }

    [Fact]
    public void Cached_values_younger_than_the_expiry_are_served_without_going_to_the_server()
    {
        File.WriteAllText(_dir.File("server.json"), "{\"Time_Show_Ads\": 45}");
        var s = Service();
        Until(s, s.FetchAsync(TimeSpan.Zero));
        Assert.Equal(1, s.ServerFetches);

        _clock.Now += TimeSpan.FromMinutes(5);
        // The values are five minutes old and the caller accepts up to an hour, so the count of
        // server fetches stays at 1. A zero expiry accepts no age and raises it to 2.
        Until(s, s.FetchAsync(TimeSpan.FromHours(1)));
        Assert.Equal(1, s.ServerFetches);

        Until(s, s.FetchAsync(TimeSpan.Zero));
        Assert.Equal(2, s.ServerFetches);
    }

    [Fact]
    public void A_throttled_fetch_faults_and_says_until_when()
    {
        var s = Service(RemoteConfigMode.Throttled);
        var fetch = s.FetchAsync(TimeSpan.Zero);
        Until(s, fetch);

        // The task is inspected rather than awaited, since awaiting a faulted task would throw
        // here.
        Assert.True(fetch.IsFaulted);
        Assert.Equal(FetchStatus.Failure, s.Info.Status);
        Assert.Equal(FetchFailure.Throttled, s.Info.FailureReason);
        // The throttle lasts an hour by the manual clock: refused at 09:00, it ends at 10:00 UTC.
        // The refusal doesn't count as a server fetch.
        Assert.Equal((_clock.Now + TimeSpan.FromHours(1)).UtcDateTime, s.Info.ThrottledUntil);
        Assert.Equal(0, s.ServerFetches);
    }

    [Fact]
    public void A_throttle_is_kept_on_the_device_until_its_end_and_then_the_server_answers_again()
    {
        File.WriteAllText(_dir.File("server.json"), "{\"Time_Show_Ads\": 45}");
        var first = Service(RemoteConfigMode.Throttled);
        Until(first, first.FetchAsync(TimeSpan.Zero));
        var end = first.Info.ThrottledUntil;

        // It is now 09:59, a minute before the end. The second service runs in normal mode, so its
        // refusal can only come from the throttle stored in the cache file.
        _clock.Now += TimeSpan.FromMinutes(59);
        var second = Service();
        Assert.Equal(end, second.Info.ThrottledUntil);
        var refused = second.FetchAsync(TimeSpan.Zero);
        Until(second, refused);
        Assert.True(refused.IsFaulted);
        Assert.Equal((FetchStatus.Failure, FetchFailure.Throttled, end), (second.Info.Status, second.Info.FailureReason, second.Info.ThrottledUntil));
        Assert.Equal(0, second.ServerFetches);

        // Now 10:01, past the stored end, so a new service gets through to the server.
        _clock.Now += TimeSpan.FromMinutes(2);
        var third = Service();
        var fetch = third.FetchAsync(TimeSpan.Zero);
        Until(third, fetch);
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(1, third.ServerFetches);
    }

    [Fact]
    public void A_stored_throttle_end_further_off_than_a_throttle_lasts_is_cut_to_that_with_one_warning()
    {
        // The stored end lies in the year 9999, which would block fetching for good. It is cut to
        // an hour from now, 10:00, while the active values in the same file are kept.
        File.WriteAllText(_dir.File("cache.json"), "{\"active\": {\"Time_Show_Ads\": \"45\"}, \"throttledUntil\": \"9999-01-01T00:00:00Z\"}");
        var log = new Log();

        var s = new SimulatedRemoteConfig(new RemoteConfigSimulationSettings(), _dir.File("server.json"), _dir.File("cache.json"), log, _clock);

        Assert.Equal((_clock.Now + TimeSpan.FromHours(1)).UtcDateTime, s.Info.ThrottledUntil);
        Assert.Equal(45L, s.GetValue("Time_Show_Ads").AsLong);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("further off than a throttle lasts", warning.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A fraction is dropped, so 45.9 counts as whole and reads 45. Text that isn't a number, a
    /// number too large for a long such as 1e300, and null all give false and 0.
    /// </summary>
    [Theory]
    [InlineData("45", true, 45L)]
    [InlineData("45.9", true, 45L)]
    [InlineData("-3", true, -3L)]
    [InlineData("lots", false, 0L)]
    [InlineData("1e300", false, 0L)]
    [InlineData(null, false, 0L)]
    public void A_value_reads_as_a_whole_number_only_when_it_is_one(string? text, bool whole, long value)
    {
        var v = new ConfigValue(text, ConfigValueSource.Server);
        Assert.Equal(whole, v.IsWholeNumber);
        Assert.Equal(value, v.AsLong);
    }
}
