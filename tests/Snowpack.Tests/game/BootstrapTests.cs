/*
 * Checks the two ends of a game's life: what start-up binds to the engine, and what is on disk
 * once a quit returns. The first test calls Bootstrap.Build itself and then runs the engine under
 * a headless host; the others go through the TestGame and HeadlessGame helpers. Stored values are
 * read back through a separate store opened on the file, so a value held only in memory cannot
 * pass.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Game;

public sealed class BootstrapTests
{
    [Fact]
    public void The_host_seam_binds_the_store_the_save_path_and_the_services_and_opens_the_loading_scene()
    {
        using var dir = new ScratchDir();
        using var log = new Log();
        var engine = new Engine(seed: 5, log);

        Bootstrap.Build(engine, new LaunchOptions { DataDir = dir.Path, Ads = AdSimulationMode.NoFill });

        // Checked before any frame runs: Build alone must have opened the loading scene and
        // registered the services.
        Assert.Equal(GameScenes.Loading, engine.ActiveScene);
        Assert.Equal(dir.File(KeyValueStore.FileName), Prefs.Of(engine).Store.Path);
        // The save path comes with forward slashes, so they are turned into the platform's
        // separator before the comparison.
        Assert.Equal(dir.File(PreConsts.SaveSkinFileName), PreConsts.Path_SAVESKIN(engine).Replace('/', Path.DirectorySeparatorChar));
        Assert.NotNull(engine.Services.Get<IAnalytics>());
        Assert.NotNull(engine.Services.Get<SkinPalette>());
        Assert.True(engine.Services.Get<GameContent>()!.Maps.Length >= 3);

        var host = new HeadlessHost(engine);
        // The simulated time has to cover the whole loading scene, since the game scene must be
        // active right after it.
        host.RunFor(3.5f);
        Assert.Equal(GameScenes.Game, engine.ActiveScene);
        Assert.NotNull(GameController.ins!.levelManager);
        engine.Quit();
        Assert.Equal("Player", new KeyValueStore(dir.File(KeyValueStore.FileName), new Log()).GetString(PreConsts.SAVE_NAME));
        // Iterates over a copy because destroying a root can change the collection. Nothing is
        // asserted afterwards: the teardown passes if destroying and the zero-length tick do not
        // throw.
        foreach (var root in engine.Roots.ToArray())
        {
            engine.Destroy(root);
        }
        engine.Tick(0f);
    }

    [Fact]
    public void Quitting_flushes_a_change_made_after_the_last_frame()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1));
        game.Prefs.COIN = 1234;
        // Shows that setting the value does not write it at once; without this check the final
        // assertion would not prove that the quit did the writing.
        Assert.NotEqual(1234, game.StoreOnDisk().GetInt(PreConsts.COIN_N));
        game.Game.Quit();
        Assert.Equal(1234, game.StoreOnDisk().GetInt(PreConsts.COIN_N));
    }

    [Fact]
    public void A_change_handed_over_in_the_quit_s_last_frame_end_is_on_disk_when_the_quit_returns()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1));
        // Heard after the store's own quit handler, as a service's would be.
        game.Engine.Quitting += () => game.Prefs.COIN = 4321;

        game.Game.Quit();

        // Read at once: the process may end right after the quit.
        Assert.Equal(4321, new KeyValueStore(Path.Combine(game.DataDir, KeyValueStore.FileName), new Log()).GetInt(PreConsts.COIN_N));
        Assert.Equal(0, Bootstrap.QuitStatus(game.Engine, 0, TextWriter.Null));
    }

    [Fact]
    public void Bad_content_stops_start_up_with_its_one_message_in_the_log_file()
    {
        using var data = new ScratchDir();
        using var content = new ScratchDir();
        var levels = Directory.CreateDirectory(Path.Combine(content.Path, LevelLoader.LevelsFolder)).FullName;
        // The plane's width is the entry the loader must report. The expected file name starts at
        // content/ although the folder is a scratch directory, so the message does not depend on
        // where the content lies.
        File.WriteAllText(Path.Combine(levels, "01-broken.json"), """{ "planes": [ { "width": 8 } ], "finish": { "z": 5 } }""");

        var e = Assert.Throws<ContentException>(() => HeadlessGame.Start(data.Path, contentDir: content.Path));

        Assert.Equal("content/levels/01-broken.json", e.File);
        Assert.Equal("planes[0].width", e.Entry);
        var logged = File.ReadAllLines(data.File(Bootstrap.LogFileName));
        Assert.Contains("error: " + e.Message, logged);
        // The text must be in exactly one line, so an error that is logged where it is thrown and
        // again where it is caught would fail here.
        Assert.Single(logged, l => l.Contains(e.Message, StringComparison.Ordinal));
    }
}
