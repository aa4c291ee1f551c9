/*
 * Binds Prefs to an engine and to a KeyValueStore over a file in a scratch folder, then looks at
 * the pair from both sides. Values go in through the properties and are read back through raw keys
 * of a second store on the same path, so a wrong key or kind can't hide behind Prefs itself. The
 * last test hooks the store's flush to the engine's frame end and lets one headless frame carry a
 * change to disk.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Race;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and log are never shared, and
    /// Dispose runs after each test.
    /// </summary>
    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        var prefs = Prefs.Bind(new Engine(log: _log), new KeyValueStore(_dir.File(KeyValueStore.FileName), _log));

        Assert.Equal(0, prefs.LEVEL);
        Assert.Equal(0, prefs.STARTLEVEL);
        Assert.Equal(0, prefs.COIN);
        Assert.Equal(0, prefs.SKINCURRENT);
        Assert.Equal(0, prefs.SAVEMUCSIC);
        Assert.Equal(0, prefs.SAVESOUND);
        Assert.Equal("", prefs.SAVENAME);
        Assert.Equal(0f, prefs.TIMESPIN);
        // Reading defaults must not create this key or, as the next line checks, log anything.
        Assert.False(prefs.Store.HasKey(PreConsts.TAG_COINPLAYER));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_property_reads_and_writes_its_own_key_and_kind()
    {
        var path = _dir.File(KeyValueStore.FileName);
        var engine = new Engine(log: _log);
        var prefs = Prefs.Bind(engine, new KeyValueStore(path, _log));

        // Neighbouring values differ, so two properties that shared or swapped a key would show
        // below.
        prefs.LEVEL = 11;
        prefs.STARTLEVEL = 12;
        prefs.SKINCURRENT = 13;
        prefs.COIN = 14;
        prefs.TIMESPIN = 15.5f;
        prefs.SAVEMUCSIC = 1;
        prefs.SAVESOUND = 2;
        prefs.SAVENAME = "Frosty";
        // The second store reads the file, so the values have to be on disk before it opens.
        prefs.Store.Flush();

        // Read back through the raw keys of a reopened file, not through Prefs.
        var reopened = new KeyValueStore(path, _log);
        Assert.Equal(11, reopened.GetInt("level"));
        Assert.Equal(12, reopened.GetInt("START_LEVEL_"));
        Assert.False(reopened.HasKey("start_level_l"));
        Assert.Equal(13, reopened.GetInt("skin_current"));
        Assert.Equal(14, reopened.GetInt("coin"));
        // The kind is checked apart from the value, as 15.5 has to be stored as a float.
        Assert.Equal(StoredKind.Float, reopened.KindOf("time_spin"));
        Assert.Equal(15.5f, reopened.GetFloat("time_spin"));
        Assert.Equal(1, reopened.GetInt("savemusic"));
        Assert.Equal(2, reopened.GetInt("savesound"));
        Assert.Equal("Frosty", reopened.GetString("Save_Name"));
        // Eight setters ran, so eight keys: none wrote a second entry.
        Assert.Equal(8, reopened.Count);

        prefs = Prefs.Bind(engine, reopened);
        Assert.Equal(11, prefs.LEVEL);
        Assert.Equal(15.5f, prefs.TIMESPIN);
        Assert.Equal("Frosty", prefs.SAVENAME);
    }

    [Fact]
    public void A_setter_changes_the_bound_store_at_once_and_the_frame_end_flushes_it()
    {
        var path = _dir.File(KeyValueStore.FileName);
        var engine = new Engine(log: _log);
        var store = new KeyValueStore(path, _log);
        var prefs = Prefs.Bind(engine, store);
        // Hooked up before the frame runs, since that one frame end has to start the flush.
        engine.FrameEnded += store.FlushIfDue;
        var host = new HeadlessHost(engine);

        prefs.COIN = 250;
        Assert.True(store.IsDirty);
        host.Frame();
        // The write may still be going on when the frame returns, so wait before the file is read.
        store.WaitForWrites();

        Assert.False(store.IsDirty);
        Assert.Equal(250, new KeyValueStore(path, _log).GetInt(PreConsts.COIN_N));
    }
}
