/*
 * Starts the headless game from launch options, as the command line would, and checks its exit
 * code, race report, log and stored progress. HeadlessGame.Start builds the game and Run drives it
 * until it ends or reaches the frame limit. Results are then read from the scratch directory's
 * files as well as from the engine.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

/// <summary><c>--headless</c>: the launch options start the same headless game the tests drive, through the one host loop.</summary>
public sealed class HeadlessLaunchTests
{
    [Fact]
    public void Autoplay_from_launch_options_runs_its_races_and_exits_with_zero()
    {
        using var dir = new ScratchDir();
        var options = new LaunchOptions { DataDir = dir.Path, Seed = 1, Ads = AdSimulationMode.NoFill, Headless = true, Game = new GameOptions { Autoplay = true, Races = 1 } };
        using var game = HeadlessGame.Start(options);
        // Looked up before the run, so its report lines can still be read after the game has quit.
        var series = game.Engine.FindObjectOfType<RaceSeries>();

        // The limit of 36,000 frames, ten minutes at 60 frames a second, only bounds a run that
        // gets stuck; the series is expected to end the game itself.
        var code = game.Run(frameLimit: 60 * 60 * 10);

        Assert.Equal(0, code);
        Assert.NotNull(series);
        Assert.StartsWith("race 1: level 1 won in ", Assert.Single(series.Lines));
        Assert.Same(options, game.Engine.Services.Get<LaunchOptions>());
        Assert.True(game.Engine.Services.Get<HostControl>()!.Headless);
        // A fresh store starts at level 0, so 1 on disk means that the one win was saved.
        Assert.Equal(1, LevelOnDisk(dir));
    }

    /// <summary>
    /// Without a seed the game picks one and must log it; a seed of 42 is already known to the
    /// caller, so no line is expected.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(42, 0)]
    public void A_chosen_seed_is_logged_once_so_the_run_can_be_replayed(int? seed, int seedLines)
    {
        using var dir = new ScratchDir();
        // The block disposes the game before its log file is read below.
        using (var game = HeadlessGame.Start(new LaunchOptions { DataDir = dir.Path, Seed = seed, Ads = AdSimulationMode.NoFill }))
        {
            game.Run(frameLimit: 1);
        }

        var lines = File.ReadAllLines(dir.File(Bootstrap.LogFileName)).Where(l => l.Contains("seed ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(seedLines, lines.Length);
    }

    /// <summary>The level a fresh launch would read from the store file.</summary>
    private static int LevelOnDisk(ScratchDir dir) => new KeyValueStore(dir.File(KeyValueStore.FileName), new Log()).GetInt(PreConsts.LEVEL_L);
}
