using Snowpack.Platform;

namespace Snowpack.Tests.Race;

[Collection("Scene")]
public sealed class InfoPlayerTests
{
    private const int GameScene = 1;
    private readonly Log _log = new();

    private Engine GameSceneEngine()
    {
        var engine = new Engine(log: _log);
        engine.RegisterScene(GameScene, e => e.CreateObject("InfoPlayer").AddComponent<InfoPlayer>());
        return engine;
    }

    [Fact]
    public void Waking_reads_the_player_values_with_their_defaults()
    {
        Prefs.Store = new KeyValueStore(null, _log);
        InfoPlayer.levelPlayer = InfoPlayer.levelHighest = InfoPlayer.skinPlayer = -9;

        GameSceneEngine().LoadSceneImmediate(GameScene);

        Assert.Equal(1, InfoPlayer.levelPlayer);
        Assert.Equal(0, InfoPlayer.levelHighest);
        Assert.Equal(0, InfoPlayer.skinPlayer);
    }

    [Fact]
    public void Waking_reads_stored_values()
    {
        Prefs.Store = new KeyValueStore(null, _log);
        Prefs.Store.SetInt("LevelPlayer", 6);
        Prefs.Store.SetInt("LevelHighest", 7);
        Prefs.Store.SetInt("SkinPlayer", 8);

        GameSceneEngine().LoadSceneImmediate(GameScene);

        Assert.Equal(6, InfoPlayer.levelPlayer);
        Assert.Equal(7, InfoPlayer.levelHighest);
        Assert.Equal(8, InfoPlayer.skinPlayer);
    }

    [Fact]
    public void Three_wins_in_one_scene_load_from_an_absent_key_store_2_and_the_next_load_moves_on()
    {
        Prefs.Store = new KeyValueStore(null, _log);
        var engine = GameSceneEngine();
        engine.LoadSceneImmediate(GameScene);

        InfoPlayer.RecordWin();
        InfoPlayer.RecordWin();
        InfoPlayer.RecordWin();

        Assert.Equal(2, Prefs.Store.GetInt("LevelPlayer"));

        engine.LoadSceneImmediate(GameScene);
        InfoPlayer.RecordWin();
        Assert.Equal(3, Prefs.Store.GetInt("LevelPlayer"));
    }
}
