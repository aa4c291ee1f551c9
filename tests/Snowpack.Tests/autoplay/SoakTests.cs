/*
 * Runs series of bot races in one engine and checks that nothing piles up from race to race. Run
 * attaches a series, gives it a soak meter that samples every 5 races, adds LeakPerRace to the
 * series' object on request, and plays until the host is asked to exit. The soak tests then judge
 * the printed verdict and the exit code. The other two tests use no meter and look instead at the
 * manager's opponent list and at the capped result lines.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;

namespace Snowpack.Tests.Autoplay;

/// <summary>A long series samples what the engine holds and says at its end whether it stayed flat; a leak makes it say so and exit 3.</summary>
public sealed class SoakTests
{
    /// <summary>Leaks the way the coin counter once did: one routine per race that never ends, and a few objects kept.</summary>
    private sealed class LeakPerRace : Component
    {
        /// <summary>
        /// Run assigns this straight after AddComponent and before the game is stepped, because
        /// Update reads it without a null check.
        /// </summary>
        public RaceSeries series = null!;
        /// <summary>
        /// The value of Finished at the last leak; starting at 0, it lets nothing leak before the
        /// first race has ended.
        /// </summary>
        private int _seen;

        /// <summary>
        /// Polls the race count each frame and leaks one batch when it changes, so 60 races leave
        /// up to 60 routines and 60 * 30 = 1800 objects behind.
        /// </summary>
        protected internal override void Update()
        {
            if (series.Finished == _seen)
            {
                return;
            }
            _seen = series.Finished;
            StartRoutine(Forever());
            for (var i = 0; i < 30; i++)
            {
                var kept = Engine.CreateObject("kept");
                // The objects must outlive the scene of their race, or the count would not climb
                // from one race to the next.
                kept.PersistAcrossScenes = true;
            }
        }

        private static IEnumerator<Wait> Forever()
        {
            // Yielding each frame keeps the routine alive without ever blocking the game loop.
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>A short real course (the racer, a road, the finish), so a test can run dozens of races.</summary>
    private static GameContent QuickContent()
    {
        // Skins, player and wheel come from the shipped content; only the level is made up here.
        var root = ContentPaths.Find();
        var data = new LevelData
        {
            name = "Quick",
            planes = [new PlaneData { width = 12f, length = 12f }, new PlaneData { width = 12f, length = 12f }],
            gaps = [new GapData { kind = "road", length = 1f }],
            spawn = new SpawnData { z = 3f },
            finish = new FinishData { z = 6f, runOut = 2f },
        };
        // The leak test expects "Level Quick" in the verdict, so renaming the level means changing
        // that test too.
        var map = new Map(data.name, LevelBuilder.Build(new LevelFile("01-quick.json", "content/levels/01-quick.json", data)));
        return new GameContent([map], SkinLoader.Load(root), PlayerTemplate.Create(root), root, WheelTable.Load(root));
    }

    /// <summary>
    /// Sets the meter and the optional leak before the first step, so they cover the whole series.
    /// A series that stalls or reports a failure fails here, and callers only judge the outcome.
    /// The caller still owns and disposes the game.
    /// </summary>
    private static (RaceSeries Series, HostControl Control, StringWriter Output) Run(TestGame game, int races, bool leak)
    {
        var output = new StringWriter();
        var series = RaceSeries.Attach(game.Engine, races, output);
        series.soak = new SoakMeter(every: 5);
        if (leak)
        {
            series.gameObject.AddComponent<LeakPerRace>().series = series;
        }
        var control = game.Engine.Services.Get<HostControl>()!;
        Assert.True(game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 60), "the series did not end");
        Assert.True(series.Failure is null, series.Failure);
        return (series, control, output);
    }

    [Fact]
    public void A_series_samples_every_few_races_and_ends_flat_with_exit_0()
    {
        using var game = TestGame.Start(content: QuickContent());

        var (series, control, output) = Run(game, races: 60, leak: false);

        Assert.Equal(0, control.ExitCode);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // 60 races sampled every 5 give 12 samples, the last of them at race 60.
        Assert.Equal(12, lines.Count(l => l.StartsWith("soak: race ", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("soak: race 60, ", StringComparison.Ordinal) && l.Contains(" live objects (", StringComparison.Ordinal) && l.EndsWith(" MB", StringComparison.Ordinal));
        // The verdict is the last line printed, and its comparison starts at race 20, so the
        // samples at races 5, 10 and 15 lie outside it.
        Assert.StartsWith("soak: flat from race 20 to race 60 ", lines[^1], StringComparison.Ordinal);
        var samples = series.soak!.Samples;
        Assert.True(samples[^1].Census.SceneObjects > 0 && samples[^1].Census.HeapBytes > 0);
    }

    [Fact]
    public void A_series_that_leaks_per_race_is_caught_and_exits_3()
    {
        using var game = TestGame.Start(content: QuickContent());

        var (_, control, output) = Run(game, races: 60, leak: true);

        Assert.Equal(RaceSeries.SoakGrewExitCode, control.ExitCode);
        var last = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        // At 30 kept objects a race, each sample finds about 150 more than the one before.
        Assert.StartsWith("soak: GREW: live objects on Level Quick from at most ", last, StringComparison.Ordinal);
    }

    [Fact]
    public void After_many_races_the_manager_lists_only_the_opponents_of_the_level_on_screen()
    {
        // Uses the default content because the quick course names no opponents, which would leave
        // the list empty.
        using var game = TestGame.Start();
        var series = RaceSeries.Attach(game.Engine, races: 8, output: null);
        var control = game.Engine.Services.Get<HostControl>()!;

        Assert.True(game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 60));

        var listed = GameManager.ins!.enemy;
        Assert.NotEmpty(listed);
        Assert.All(listed, o => Assert.False(o.IsDestroyed));
        // The check above rules out destroyed opponents; the equal count also rules out live ones
        // left over from earlier levels.
        Assert.Equal(GameController.ins!.levelManager!.enemys.Count, listed.Count);
    }

    [Fact]
    public void A_long_series_keeps_only_its_latest_result_lines()
    {
        using var game = TestGame.Start(content: QuickContent());
        var series = RaceSeries.Attach(game.Engine, races: 12, output: null);
        // Set before the first race is run. Of 12 races the last 4 stay, which are 9 to 12, and
        // the cap holds for the reports as well as the lines.
        series.keptLines = 4;
        var control = game.Engine.Services.Get<HostControl>()!;

        Assert.True(game.Game.RunUntil(() => control.ExitRequested, 60 * 60 * 60));

        Assert.Equal(4, series.Lines.Count);
        Assert.StartsWith("race 9: ", series.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("race 12: ", series.Lines[^1], StringComparison.Ordinal);
        Assert.Equal([9, 10, 11, 12], series.Reports.Select(r => r.race));
        // Each race's report says what the engine held when it ended.
        Assert.All(series.Reports, r => Assert.True(r.liveObjects > 0 && r.heapBytes > 0, $"race {r.race}: {r.liveObjects} objects, {r.heapBytes} bytes"));
    }
}
