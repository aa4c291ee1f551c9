/*
 * Loads a bare scene holding one InfoPlayer object and checks how its static values are read from
 * the store and how wins are written back. Waking fills the statics, RecordWin writes the store,
 * and only the next scene load brings the new value into the statics.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Race;

public sealed class InfoPlayerTests
{
    private const int GameScene = 1;
    private readonly Log _log = new();

    private Engine GameSceneEngine(KeyValueStore store)
    {
        var engine = new Engine(log: _log);
        // The store must be bound before the scene loads, because InfoPlayer reads it on waking.
        Prefs.Bind(engine, store);
        engine.RegisterScene(GameScene, e => e.CreateObject("InfoPlayer").AddComponent<InfoPlayer>());
        return engine;
    }

    [Fact]
    public void Waking_reads_the_player_values_with_their_defaults()
    {
        var store = new KeyValueStore(null, _log);
        // The statics outlive a single test, so -9 makes sure the values seen below were set by
        // this load.
        InfoPlayer.levelPlayer = InfoPlayer.levelHighest = InfoPlayer.skinPlayer = -9;

        GameSceneEngine(store).LoadSceneImmediate(GameScene);

        Assert.Equal(1, InfoPlayer.levelPlayer);
        Assert.Equal(0, InfoPlayer.levelHighest);
        Assert.Equal(0, InfoPlayer.skinPlayer);
    }

    [Fact]
    public void Waking_reads_stored_values()
    {
        var store = new KeyValueStore(null, _log);
        store.SetInt("LevelPlayer", 6);
        store.SetInt("LevelHighest", 7);
        store.SetInt("SkinPlayer", 8);

        GameSceneEngine(store).LoadSceneImmediate(GameScene);

        Assert.Equal(6, InfoPlayer.levelPlayer);
        Assert.Equal(7, InfoPlayer.levelHighest);
        Assert.Equal(8, InfoPlayer.skinPlayer);
    }

    [Fact]
    public void Three_wins_in_one_scene_load_from_an_absent_key_store_2_and_the_next_load_moves_on()
    {
        var store = new KeyValueStore(null, _log);
        var engine = GameSceneEngine(store);
        engine.LoadSceneImmediate(GameScene);

        InfoPlayer.RecordWin(engine);
        InfoPlayer.RecordWin(engine);
        // Each win stores the level read at load plus one and leaves the static alone. With the
        // key absent that level is 1, so three wins store 2 three times.
        InfoPlayer.RecordWin(engine);

        Assert.Equal(2, Prefs.Of(engine).Store.GetInt("LevelPlayer"));

        engine.LoadSceneImmediate(GameScene);
        // The reload has read 2, so one win now stores 3.
        InfoPlayer.RecordWin(engine);
        Assert.Equal(3, Prefs.Of(engine).Store.GetInt("LevelPlayer"));
    }
}
