/*
 * Checks that the saved values and the data path belong to an engine and not to the process, so
 * several games can run side by side. Bind attaches a store to an engine and Of finds it again;
 * asking before binding throws. The last test checks that a normal game start does both bindings
 * itself.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Race;

public sealed class PrefsBindingTests
{
    [Fact]
    public void Two_engines_side_by_side_each_read_and_write_their_own_store_and_data_path()
    {
        var log = new Log();
        var a = new Engine(log: log);
        var b = new Engine(log: log);
        Prefs.Bind(a, new KeyValueStore(null, log)).COIN = 10;
        Prefs.Bind(b, new KeyValueStore(null, log)).COIN = 20;
        PreConsts.BindPersistentDataPath(a, "/data/a");
        PreConsts.BindPersistentDataPath(b, "/data/b");

        // Engine b was bound last, so a single shared binding would add to its 20. Separate ones
        // give 11 and leave 20 alone.
        Prefs.Of(a).COIN += 1;

        Assert.Equal(11, Prefs.Of(a).COIN);
        Assert.Equal(20, Prefs.Of(b).COIN);
        Assert.Same(Prefs.Of(a).Store, a.Services.Get<KeyValueStore>());
        Assert.Equal("/data/a/SaveSkin.quorvex", PreConsts.Path_SAVESKIN(a));
        Assert.Equal("/data/b/SaveSkin.quorvex", PreConsts.Path_SAVESKIN(b));
    }

    [Fact]
    public void An_engine_nothing_was_bound_to_says_how_to_bind_it()
    {
        var engine = new Engine();

        var prefs = Assert.Throws<InvalidOperationException>(() => Prefs.Of(engine));
        var path = Assert.Throws<InvalidOperationException>(() => PreConsts.Path_SAVESKIN(engine));

        // The message must name the call that is missing, since that is what the caller has to
        // add.
        Assert.Contains("Prefs.Bind(engine, store)", prefs.Message, StringComparison.Ordinal);
        Assert.Contains("PreConsts.BindPersistentDataPath", path.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_binds_both_to_the_games_engine()
    {
        using var dir = new ScratchDir();
        using var game = HeadlessGame.Start(dir.Path, adsMode: "nofill", content: Game.TestGame.FixtureContent(1));

        Assert.Equal(dir.File(KeyValueStore.FileName), Prefs.Of(game.Engine).Store.Path);
        Assert.Same(game.Store, Prefs.Of(game.Engine).Store);
        // Path_SAVESKIN joins with a forward slash, so separators are evened out before comparing
        // where the platform uses another one.
        Assert.Equal(dir.File(PreConsts.SaveSkinFileName), PreConsts.Path_SAVESKIN(game.Engine).Replace('/', Path.DirectorySeparatorChar));
    }
}
