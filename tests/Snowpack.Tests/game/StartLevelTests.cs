/*
 * Launches the game through Bootstrap with and without a level option, runs it headless for 3.5
 * seconds, then checks the open race and the stored level index.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

public sealed class StartLevelTests
{
    /// <summary>
    /// The option counts from 1 and the store from 0: level 2 is stored as index 1, and no option
    /// on a fresh store reads 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(null, 0, 2)]
    public void The_level_from_the_command_line_is_the_race_that_opens_and_stays_stored(int? level, int storedIndex, int opponents)
    {
        using var dir = new ScratchDir();
        using var log = new Log();
        var engine = new Engine(seed: 5, log);

        Bootstrap.Build(engine, new LaunchOptions { DataDir = dir.Path, Ads = AdSimulationMode.NoFill, Game = new GameOptions { Level = level } });
        new HeadlessHost(engine).RunFor(3.5f);

        Assert.Equal(GameScenes.Game, engine.ActiveScene);
        Assert.Equal(storedIndex, Prefs.Of(engine).LEVEL);
        Assert.Equal(opponents, engine.FindObjectsOfType<EnemyControler>().Count);
        engine.Quit();
        // A new store reads the file, so the index must have reached disk.
        Assert.Equal(storedIndex, new KeyValueStore(dir.File(KeyValueStore.FileName), new Log()).GetInt(PreConsts.LEVEL_L));
        foreach (var root in engine.Roots.ToArray())
        {
            engine.Destroy(root);
        }
        engine.Tick(0f);
    }
}
