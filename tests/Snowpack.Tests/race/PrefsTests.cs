using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Race;

[Collection("Scene")]
public sealed class PrefsTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        Prefs.Store = new KeyValueStore(_dir.File(KeyValueStore.FileName), _log);

        Assert.Equal(0, Prefs.LEVEL);
        Assert.Equal(0, Prefs.STARTLEVEL);
        Assert.Equal(0, Prefs.COIN);
        Assert.Equal(0, Prefs.SKINCURRENT);
        Assert.Equal(0, Prefs.SAVEMUCSIC);
        Assert.Equal(0, Prefs.SAVESOUND);
        Assert.Equal("", Prefs.SAVENAME);
        Assert.Equal(0f, Prefs.TIMESPIN);
        Assert.False(Prefs.Store.HasKey(PreConsts.TAG_COINPLAYER));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_property_reads_and_writes_its_own_key_and_kind()
    {
        var path = _dir.File(KeyValueStore.FileName);
        Prefs.Store = new KeyValueStore(path, _log);

        Prefs.LEVEL = 11;
        Prefs.STARTLEVEL = 12;
        Prefs.SKINCURRENT = 13;
        Prefs.COIN = 14;
        Prefs.TIMESPIN = 15.5f;
        Prefs.SAVEMUCSIC = 1;
        Prefs.SAVESOUND = 2;
        Prefs.SAVENAME = "Frosty";
        Prefs.Store.Flush();

        // Read back through the raw keys of a reopened file, not through Prefs.
        var reopened = new KeyValueStore(path, _log);
        Assert.Equal(11, reopened.GetInt("level"));
        Assert.Equal(12, reopened.GetInt("START_LEVEL_"));
        Assert.False(reopened.HasKey("start_level_l"));
        Assert.Equal(13, reopened.GetInt("skin_current"));
        Assert.Equal(14, reopened.GetInt("coin"));
        Assert.Equal(StoredKind.Float, reopened.KindOf("time_spin"));
        Assert.Equal(15.5f, reopened.GetFloat("time_spin"));
        Assert.Equal(1, reopened.GetInt("savemusic"));
        Assert.Equal(2, reopened.GetInt("savesound"));
        Assert.Equal("Frosty", reopened.GetString("Save_Name"));
        Assert.Equal(8, reopened.Count);

        Prefs.Store = reopened;
        Assert.Equal(11, Prefs.LEVEL);
        Assert.Equal(15.5f, Prefs.TIMESPIN);
        Assert.Equal("Frosty", Prefs.SAVENAME);
    }

    [Fact]
    public void A_setter_changes_the_bound_store_at_once_and_the_frame_end_flushes_it()
    {
        var path = _dir.File(KeyValueStore.FileName);
        var engine = new Engine(log: _log);
        var store = new KeyValueStore(path, _log);
        Prefs.Store = store;
        engine.FrameEnded += store.Flush;
        var host = new HeadlessHost(engine);

        Prefs.COIN = 250;
        Assert.True(store.IsDirty);
        host.Frame();

        Assert.False(store.IsDirty);
        Assert.Equal(250, new KeyValueStore(path, _log).GetInt(PreConsts.COIN_N));
    }
}
