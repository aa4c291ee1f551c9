/*
 * Covers the services that start with the game: the simulated social SDK with its sign-in screen,
 * the analytics dependency check, and the switch that turns event collection on and off. Apart
 * from the last test, which builds a bare engine, each one starts a ServicesLaunch in a scratch
 * directory, with a settings file choosing the service's behaviour. The sign-in screen works
 * through the engine's time scale: it holds it at 0 while visible and gives it back once answered.
 * Launches in the same directory share what the SDK stored.
 */
using System.Text.Json;
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Services;

public sealed class InitServicesTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private void Settings(string json) => File.WriteAllText(_dir.File(ServiceSettings.FileName), json);

    /// <summary>
    /// The null-forgiving operator rests on the launch having installed the simulated SDK; without
    /// it the caller's first use of the result would throw.
    /// </summary>
    private SimulatedSocialSdk Social(ServicesLaunch launch) => launch.Engine.Services.Get<SimulatedSocialSdk>()!;

    [Fact]
    public void The_social_sdk_starts_and_records_one_app_activation_per_launch()
    {
        using (var first = new ServicesLaunch(_dir.Path))
        {
            first.RunFor(1f);
            Assert.True(Social(first).IsInitialized);
            Assert.Equal(1, first.Log.Count("social sdk: app activation recorded"));
        }
        using (var second = new ServicesLaunch(_dir.Path))
        {
            second.RunFor(1f);
        }
        // The file holds one JSON record per line and is appended to, so two launches leave two
        // lines.
        var records = File.ReadAllLines(_dir.File(SimulatedSocialSdk.RecordFileName));
        Assert.Equal(2, records.Length);
        Assert.All(records, r => Assert.Equal("activate_app", JsonDocument.Parse(r).RootElement.GetProperty("kind").GetString()));
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_is_logged_and_records_nothing()
    {
        Settings("{\"social\": \"fail\"}");
        using var launch = new ServicesLaunch(_dir.Path);
        launch.RunFor(1f);

        Assert.Equal(1, launch.Log.Count("Failed to initialize the social SDK"));
        // The count in the SDK is checked along with the log, so an activation that went unlogged
        // would be noticed too.
        Assert.Equal(0, Social(launch).Activations);
        Assert.False(launch.Log.Contains("social sdk: app activation recorded"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_sign_in_screen_pauses_the_game_and_answering_it_restores_the_time_scale_before_it(float before)
    {
        Settings("{\"social\": \"signin\"}");
        // The host must not be headless here, or the screen would be skipped by itself after a
        // short while and the ten-second wait below could not hold.
        using var launch = new ServicesLaunch(_dir.Path, headless: false);
        // Set before the first frame, so this is the scale in force when the screen appears. The
        // case 0 checks that a game already paused is not started by the answer.
        launch.Engine.Time.timeScale = before;
        launch.RunFor(0.5f);
        Assert.True(Social(launch).SignInVisible);
        Assert.Equal(0f, launch.Engine.Time.timeScale);

        // Covered: the loading bar, which counts game time, does not move however long it stays.
        var gameTime = launch.Engine.Time.time;
        launch.RunFor(10f);
        Assert.Equal(gameTime, launch.Engine.Time.time);
        Assert.Equal(GameScenes.Loading, launch.Engine.ActiveScene);

        Social(launch).AnswerSignIn(signIn: false);
        Assert.Equal(before, launch.Engine.Time.timeScale);
        Assert.True(launch.Log.Contains("social sdk: sign-in skipped"));
        // With a scale of 0 game time stands still, so the loading scene would not end, and the
        // division below would have no usable result.
        if (before > 0f)
        {
            // Loading counts game time, so the run is stretched to give 4 s of it at any scale: 4
            // s of real time at 1, but 8 s at 0.5.
            launch.RunFor(4f / before);
            Assert.Equal(GameScenes.Game, launch.Engine.ActiveScene);
        }
    }

    [Fact]
    public void A_time_scale_the_game_sets_while_covered_waits_for_the_cover_to_go()
    {
        Settings("{\"social\": \"signin\"}");
        using var launch = new ServicesLaunch(_dir.Path, headless: false);
        launch.RunFor(0.5f);
        Assert.True(Social(launch).SignInVisible);

        // Something resumes play under the screen (an ad's completion, say).
        launch.Engine.Time.timeScale = 0.25f;
        // The 0 is put back during a frame, not at the moment of the assignment, so one frame has
        // to pass before the check.
        launch.Host.Frame();
        Assert.Equal(0f, launch.Engine.Time.timeScale);

        Social(launch).AnswerSignIn(signIn: false);
        // The answer brings back the 0.25 set under the screen, not the 1 that was in force before
        // it appeared.
        Assert.Equal(0.25f, launch.Engine.Time.timeScale);
    }

    [Fact]
    public void Signing_in_is_remembered_and_the_screen_is_not_shown_again()
    {
        Settings("{\"social\": \"signin\"}");
        using (var first = new ServicesLaunch(_dir.Path, headless: false))
        {
            first.RunFor(0.5f);
            Social(first).AnswerSignIn(signIn: true);
            Assert.Equal(1f, first.Engine.Time.timeScale);
        }

        // Same directory and same settings, which still ask for a sign-in, so the remembered
        // answer is what keeps the screen away.
        using var second = new ServicesLaunch(_dir.Path, headless: false);
        second.RunFor(1f);
        Assert.True(Social(second).SignedIn);
        Assert.False(Social(second).SignInVisible);
        Assert.Equal(1f, second.Engine.Time.timeScale);
    }

    [Fact]
    public void Headless_nobody_can_answer_so_the_sign_in_screen_is_skipped_by_itself()
    {
        Settings("{\"social\": \"signin\"}");
        using var launch = new ServicesLaunch(_dir.Path);
        // The screen does appear without a window; it is visible at 0.5 s and must be gone by 3 s.
        launch.RunFor(0.5f);
        Assert.True(Social(launch).SignInVisible);

        launch.RunFor(2.5f);
        Assert.False(Social(launch).SignInVisible);
        Assert.Equal(1f, launch.Engine.Time.timeScale);
        // Skipping by itself counts as declining, so the player is not signed in.
        Assert.False(Social(launch).SignedIn);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("missing", "Could not resolve all analytics dependencies: Missing")]
    [InlineData("updaterequired", "Could not resolve all analytics dependencies: UpdateRequired")]
    public void The_dependency_check_turns_collection_on_whatever_it_answers_and_logs_an_error_when_not_available(string? status, string? error)
    {
        if (status is not null)
        {
            Settings($"{{\"analyticsDependencies\": \"{status}\"}}");
        }
        using var launch = new ServicesLaunch(_dir.Path);
        var analytics = launch.Engine.Services.Get<IAnalyticsApp>()!;
        // Switched off before the first frame, so that finding it on afterwards can be put down to
        // the dependency check.
        analytics.SetCollectionEnabled(false);
        launch.RunFor(1f);

        Assert.True(analytics.CollectionEnabled);
        var errors = launch.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // Compares the full list of errors: none when the dependencies are available, otherwise
        // the one expected line and nothing else.
        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Theory]
    [InlineData("sometimes")]
    [InlineData("3")]
    public void A_dependency_status_that_names_none_warns_and_the_check_answers_available(string status)
    {
        Settings($"{{\"analyticsDependencies\": \"{status}\"}}");
        using var launch = new ServicesLaunch(_dir.Path);
        launch.RunFor(1f);

        Assert.Equal(1, launch.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Unknown analytics dependency status", StringComparison.Ordinal)));
        Assert.DoesNotContain(launch.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Events_logged_while_collection_is_off_are_dropped()
    {
        var recorded = new RecordingAnalytics();
        var engine = new Engine();
        // The recorder has to be registered before the switch is installed, as the switch passes
        // events on to the analytics it finds there.
        engine.Services.Set<IAnalytics>(recorded);
        var switched = SwitchedAnalytics.Install(engine);

        switched.SetCollectionEnabled(false);
        Snowpack.Analytics.Log(engine, "LEVEL_1_START");
        switched.SetCollectionEnabled(true);
        Snowpack.Analytics.Log(engine, "LEVEL_1_WIN");

        // The first event is lost for good: turning collection back on does not deliver it later,
        // and the switch counts it as dropped.
        Assert.Equal(["LEVEL_1_WIN"], recorded.Names);
        Assert.Equal(1, switched.Dropped);
    }
}
