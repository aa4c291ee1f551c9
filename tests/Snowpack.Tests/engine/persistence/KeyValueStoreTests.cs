/*
 * Checks the key-value store from loading through saving to recovery. The constructor loads the
 * file, setters change values in memory and mark the store dirty, and Flush writes it out, so most
 * tests flush and then open a second store on the same path to see what reached the disk. Bad
 * files must be set aside and logged, and failed writes must keep the changes for a later try. The
 * stores in a test share one log, so checks on its lines cover every store opened so far.
 */
using System.Text;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File(KeyValueStore.FileName);

    [Fact]
    public void Values_and_their_kinds_survive_a_reopen()
    {
        var store = new KeyValueStore(PrefsPath, _log);
        store.SetInt("level", 41);
        store.SetInt("negative", int.MinValue);
        store.SetFloat("time_spin", 12.25f);
        // A whole-numbered float must come back as a Float and not turn into an Int on the way
        // through the file.
        store.SetFloat("whole", 3f);
        store.SetFloat("tiny", 1.17549435E-38f);
        // JSON has no number for NaN or infinity, so these two need a form of their own in the
        // file.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("Save_Name", "Zoë \"the\" ❄ racer\n");
        store.SetString("empty", "");
        store.Flush();

        var reopened = new KeyValueStore(PrefsPath, _log);

        Assert.Equal(41, reopened.GetInt("level"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(12.25f, reopened.GetFloat("time_spin"));
        Assert.Equal(StoredKind.Float, reopened.KindOf("whole"));
        Assert.Equal(3f, reopened.GetFloat("whole"));
        Assert.Equal(1.17549435E-38f, reopened.GetFloat("tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("Zoë \"the\" ❄ racer\n", reopened.GetString("Save_Name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(9, reopened.Count);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_missing_file_is_a_fresh_install()
    {
        var store = new KeyValueStore(PrefsPath, _log);

        Assert.Equal(0, store.Count);
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.False(store.IsDirty);
        Assert.Empty(_log.Lines);
        // Opening a store creates no file; only a flush with changes does.
        Assert.Empty(_dir.Names());
    }

    /// <summary>
    /// Only Int to Float converts, since 5 becomes 5f. In the other rows the reader gets the
    /// default it passed in: -1, -2f or "dflt".
    /// </summary>
    public static TheoryData<StoredKind, StoredKind, object> CrossKindReads => new()
    {
        // stored kind, read as, expected
        { StoredKind.Int, StoredKind.Float, 5f },
        { StoredKind.Int, StoredKind.String, "dflt" },
        { StoredKind.Float, StoredKind.Int, -1 },
        { StoredKind.Float, StoredKind.String, "dflt" },
        { StoredKind.String, StoredKind.Int, -1 },
        { StoredKind.String, StoredKind.Float, -2f },
    };

    [Theory]
    [MemberData(nameof(CrossKindReads))]
    public void Reading_a_key_as_another_kind_widens_an_int_to_float_and_otherwise_gives_the_default(StoredKind stored, StoredKind readAs, object expected)
    {
        var store = new KeyValueStore(null, _log);
        switch (stored)
        {
            // The values could tempt a looser reader: 5.5f is not cut to 5, and the text "5" is
            // not parsed as a number.
            case StoredKind.Int: store.SetInt("k", 5); break;
            case StoredKind.Float: store.SetFloat("k", 5.5f); break;
            default: store.SetString("k", "5"); break;
        }

        object actual = readAs switch
        {
            StoredKind.Int => store.GetInt("k", -1),
            StoredKind.Float => store.GetFloat("k", -2f),
            _ => store.GetString("k", "dflt"),
        };

        Assert.Equal(expected, actual);
        // A read as the wrong kind leaves the stored value in place.
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void Setting_another_kind_replaces_the_value()
    {
        var store = new KeyValueStore(PrefsPath, _log);
        store.SetInt("k", 5);
        store.SetString("k", "five");
        store.Flush();

        var reopened = new KeyValueStore(PrefsPath, _log);

        Assert.Equal(StoredKind.String, reopened.KindOf("k"));
        Assert.Equal("five", reopened.GetString("k"));
        // A key holds one value across all kinds, so the old int is gone from the file too and the
        // read gives the default, 0.
        Assert.Equal(0, reopened.GetInt("k"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = new KeyValueStore(PrefsPath, _log);
        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("coin", 10);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(PrefsPath));

        // Writing the value it already holds, or deleting an absent key, changes nothing.
        File.Delete(PrefsPath);
        store.SetInt("coin", 10);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
        store.Flush();
        // The file was deleted above, so its absence shows that this flush wrote nothing.
        Assert.False(File.Exists(PrefsPath));

        store.DeleteKey("coin");
        // Removing a key that exists is a change, so it has to be flushed like a set.
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(new KeyValueStore(PrefsPath, _log).HasKey("coin"));
        Assert.Equal([KeyValueStore.FileName], _dir.Names());
    }

    [Fact]
    public void A_memory_store_never_touches_the_disk()
    {
        var store = new KeyValueStore(null, _log);
        store.SetInt("a", 1);
        store.Flush();

        // Flush clears the dirty mark even though there is no path to write to.
        Assert.False(store.IsDirty);
        Assert.Null(store.Path);
        Assert.Equal(1, store.GetInt("a"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row is a label and the raw bytes of the file. Some rows are not readable JSON at all;
    /// others parse but break the expected shape, such as 4294967296, which is 2 to the power 32
    /// and too big for an int.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "truncated before its first entry ends", Utf8("{\"ints\":{\"level\":4") },
        { "random bytes", [0x8F, 0x03, 0xC2, 0x7B, 0x00, 0xEE, 0x41, 0x19, 0xFD, 0x22] },
        { "not json", Utf8("level=4\n") },
        { "a list", Utf8("[1,2,3]") },
        { "an int that is a float", Utf8("{\"ints\":{\"level\":4.5}}") },
        { "an int out of range", Utf8("{\"ints\":{\"level\":4294967296}}") },
        { "a string that is a number", Utf8("{\"strings\":{\"Save_Name\":7}}") },
        { "a section that is not an object", Utf8("{\"floats\":3}") },
        { "not UTF-8", [.. Utf8("{\"strings\":{\"n\":\""), 0xFF, 0xFE, .. Utf8("\"}}")] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_logged_once_and_the_store_starts_from_defaults(string why, byte[] bytes)
    {
        // The label only names the case in the test report.
        _ = why;
        File.WriteAllBytes(PrefsPath, bytes);

        var store = new KeyValueStore(PrefsPath, _log);

        var aside = PrefsPath + ".bad-1";
        // The copy must match byte for byte, so nothing of the player's data is lost by setting it
        // aside.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(PrefsPath, line.Text, StringComparison.Ordinal);
        Assert.Contains(aside, line.Text, StringComparison.Ordinal);
        // Nothing is kept from a file that is partly readable: the truncated one must not leave a
        // level behind.
        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("level"));

        // The game carries on and saves normally; the bad copy stays.
        store.SetInt("level", 1);
        store.Flush();
        // The bad file has left the normal path, so the new store loads what was just saved and
        // adds no second log line.
        Assert.Equal(1, new KeyValueStore(PrefsPath, _log).GetInt("level"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_second_bad_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new KeyValueStore(PrefsPath, _log);
        File.WriteAllText(PrefsPath, "second");
        _ = new KeyValueStore(PrefsPath, _log);

        // The first free number is used, so each bad file keeps its own copy and its own log line.
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".bad-1"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".bad-2"));
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void Unknown_sections_from_a_newer_build_are_ignored()
    {
        File.WriteAllText(PrefsPath, "{\"version\":2,\"bools\":{\"x\":true},\"ints\":{\"coin\":30}}");

        var store = new KeyValueStore(PrefsPath, _log);

        // The known section is still read beside the unknown ones, and the file does not count as
        // bad.
        Assert.Equal(30, store.GetInt("coin"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_changes_and_retries()
    {
        // A file where the folder should be: every write fails.
        var blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, KeyValueStore.FileName);
        var store = new KeyValueStore(path, _log);
        store.SetInt("coin", 5);

        store.Flush();
        store.Flush();
        store.Flush();

        // The store stays dirty after a failure, which is what makes each later Flush try again;
        // only the first failure is logged.
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("coin"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(path, line.Text, StringComparison.Ordinal);

        // With the blocking file gone the folder still does not exist, so the next flush has to
        // create it before writing.
        File.Delete(blocker);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(5, new KeyValueStore(path, _log).GetInt("coin"));
    }

    [Fact]
    public void The_same_content_gives_the_same_bytes_whatever_the_order_of_writes()
    {
        var one = new KeyValueStore(null, _log);
        one.SetInt("b", 2);
        one.SetInt("a", 1);
        one.SetString("s", "x");
        var two = new KeyValueStore(null, _log);
        two.SetString("s", "x");
        two.SetInt("a", 1);
        two.SetInt("b", 2);

        // The two stores were filled in opposite orders, so Serialize must put the entries in an
        // order of its own and not follow that of the calls.
        Assert.Equal(one.Serialize(), two.Serialize());
    }
}
