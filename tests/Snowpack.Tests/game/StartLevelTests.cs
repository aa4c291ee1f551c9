using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

public sealed class StartLevelTests
{
    [Fact]
    public void Level_two_from_the_command_line_is_the_race_that_opens_with_its_three_opponents_and_stays_stored()
    {
        using var dir = new ScratchDir();
        using var log = new Log();
        var engine = new Engine(seed: 5, log);

        Bootstrap.Build(engine, new LaunchOptions { DataDir = dir.Path, Ads = AdSimulationMode.NoFill, Level = 2 });
        var host = new HeadlessHost(engine);
        host.RunFor(3.5f);

        Assert.Equal(GameScenes.Game, engine.ActiveScene);
        Assert.Equal(1, Prefs.Of(engine).LEVEL);
        Assert.Equal(3, engine.FindObjectsOfType<EnemyControler>().Count);
        engine.Quit();
        Assert.Equal(1, new KeyValueStore(dir.File(KeyValueStore.FileName), new Log()).GetInt(PreConsts.LEVEL_L));
        foreach (var root in engine.Roots.ToArray())
        {
            engine.Destroy(root);
        }
        engine.Tick(0f);
    }

    [Fact]
    public void Without_the_flag_a_fresh_store_starts_at_level_one_with_its_two_opponents()
    {
        using var dir = new ScratchDir();
        using var log = new Log();
        var engine = new Engine(seed: 5, log);

        Bootstrap.Build(engine, new LaunchOptions { DataDir = dir.Path, Ads = AdSimulationMode.NoFill });
        new HeadlessHost(engine).RunFor(3.5f);

        Assert.Equal(0, Prefs.Of(engine).LEVEL);
        Assert.Equal(2, engine.FindObjectsOfType<EnemyControler>().Count);
        engine.Quit();
        foreach (var root in engine.Roots.ToArray())
        {
            engine.Destroy(root);
        }
        engine.Tick(0f);
    }
}
