/*
 * Checks what a KeyValueStore keeps, logs and writes back when its file is damaged or breaks the
 * schema, and how it holds set values to that schema. The file tests write PrefsPath before
 * building the store, because entries and log lines are asserted straight after the constructor.
 * Damage must leave the readable entries in the store, one error line in the log and the exact
 * bytes in a copy ending in .bad-1. Tests that only set and get pass a null path instead. xUnit
 * builds a new instance for each case, so no case sees another's folder or log.
 */
using System.Text;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

/// <summary>A store file with some bad entries keeps every entry that reads and says which it dropped.</summary>
public sealed class StoreDamageTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File(KeyValueStore.FileName);

    /// <summary>
    /// The key "free" is left undeclared on purpose: tests use it to show that a key outside the
    /// schema has no limit.
    /// </summary>
    private static StoreSchema Schema() => new StoreSchema()
        .Int("level", 0, 999)
        .Int("coin", 0, int.MaxValue)
        .Float("time_spin", -1f, 100f)
        .String("Save_Name", 5);

    /// <summary>
    /// The kept text must match Entries exactly, in ordinal order, where capitals sort first:
    /// "Save_Name=Lili level=12". In the row cut inside a number, coin is dropped although 24
    /// parses, since it may be only the start of 2400.
    /// </summary>
    public static TheoryData<string, string, string, string> Damaged => new()
    {
        // why, file, entries kept (key=value, sorted), names the log line must give
        { "a word for a number", """{"ints":{"level":12,"coin":"lots"},"strings":{"Save_Name":"Lili"}}""", "Save_Name=Lili level=12", "\"coin\"" },
        { "cut after two entries", """{"ints":{"coin":2400,"level":12,"sk""", "coin=2400 level=12", "breaks off" },
        { "cut inside a number", """{"ints":{"level":12,"coin":24""", "level=12", "breaks off" },
        { "garbage after some entries", "{\"ints\":{\"coin\":2400,\"level\":12}\u0001\u0002zz", "coin=2400 level=12", "breaks off" },
        { "a negative level", """{"ints":{"level":-4,"coin":2400}}""", "coin=2400", "\"level\": -4 is outside 0..999" },
        { "coins past the integer range", """{"ints":{"level":3,"coin":99999999999}}""", "level=3", "\"coin\"" },
        { "a level far too high", """{"ints":{"level":2147483647,"coin":5}}""", "coin=5", "\"level\"" },
        { "a cooldown far in the future", """{"ints":{"coin":5},"floats":{"time_spin":1e30}}""", "coin=5", "\"time_spin\"" },
        { "a cooldown that is not a number", """{"ints":{"coin":5},"floats":{"time_spin":"NaN"}}""", "coin=5", "\"time_spin\"" },
        { "a key in the wrong section", """{"ints":{"coin":5},"strings":{"level":"12"}}""", "coin=5", "\"level\": it holds a text, not a whole number" },
        { "an object for a value", """{"ints":{"coin":5,"level":{"x":1}}}""", "coin=5", "\"level\"" },
        { "a section that is a list", """{"ints":{"coin":5},"floats":[1,2]}""", "coin=5", "\"floats\" is not an object" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_every_entry_that_reads_sets_the_file_aside_and_writes_back_the_rest(string why, string file, string kept, string named)
    {
        // Only labels the case in the test runner.
        _ = why;
        var bytes = Encoding.UTF8.GetBytes(file);
        File.WriteAllBytes(PrefsPath, bytes);

        var store = new KeyValueStore(PrefsPath, _log, Schema());

        Assert.Equal(kept, Entries(store));
        // Single also fails on a second line, so everything dropped from one file has to be
        // reported together.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(named, line.Text, StringComparison.Ordinal);
        Assert.Contains(PrefsPath + ".bad-1", line.Text, StringComparison.Ordinal);
        // Compared as bytes, so control characters and a broken end must survive unchanged in the
        // copy.
        Assert.Equal(bytes, File.ReadAllBytes(PrefsPath + ".bad-1"));

        // The next flush writes what was kept; a fresh read finds a clean file.
        Assert.True(store.IsDirty);
        store.Flush();
        // A separate log, because _log already holds the error from the first read.
        var log = new Log();
        Assert.Equal(kept, Entries(new KeyValueStore(PrefsPath, log, Schema())));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_like_any_file_without_one()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"ints":{"level":12,"coin":2400}}""")];
        File.WriteAllBytes(PrefsPath, bytes);

        var store = new KeyValueStore(PrefsPath, _log, Schema());

        Assert.Equal("coin=2400 level=12", Entries(store));
        Assert.Empty(_log.Lines);
        Assert.False(store.IsDirty);
        // The store file being alone in the folder proves that no .bad-1 copy was made.
        Assert.Equal([KeyValueStore.FileName], _dir.Names());
    }

    [Fact]
    public void A_stored_name_longer_than_its_limit_is_cut_when_read()
    {
        // Both strings exceed 5 characters, but only Save_Name has a limit, so "free" must come
        // back with all 50.
        File.WriteAllText(PrefsPath, "{\"strings\":{\"Save_Name\":\"" + new string('W', 100_000) + "\",\"free\":\"" + new string('x', 50) + "\"}}");

        var store = new KeyValueStore(PrefsPath, _log, Schema());

        Assert.Equal("WWWWW", store.GetString("Save_Name"));
        Assert.Equal(50, store.GetString("free").Length);
        // The whole name is still in the file set aside.
        Assert.Contains("cut \"Save_Name\" from 100000 to 5 characters", Assert.Single(_log.Lines).Text, StringComparison.Ordinal);
        Assert.Contains(new string('W', 100_000), File.ReadAllText(PrefsPath + ".bad-1"), StringComparison.Ordinal);
    }

    /// <summary>
    /// U+1F600 takes two chars, so both inputs are 6 long against a limit of 5. In the first, the
    /// cut falls after "c" and the pair fits; in the second it would split the pair, so the whole
    /// character goes and 4 chars remain.
    /// </summary>
    [Theory]
    [InlineData("Ab\U0001F600cd", "Ab\U0001F600c")]
    [InlineData("Abcd\U0001F600", "Abcd")]
    public void A_name_is_never_cut_between_the_halves_of_a_character(string set, string stored)
    {
        var store = new KeyValueStore(null, _log, Schema());
        store.SetString("Save_Name", set);
        Assert.Equal(stored, store.GetString("Save_Name"));
    }

    [Theory]
    [InlineData("level", int.MaxValue, 999)]
    [InlineData("level", -3, 0)]
    [InlineData("coin", int.MinValue, 0)]
    [InlineData("free", int.MinValue, int.MinValue)]
    public void Writes_are_held_to_the_range(string key, int set, int stored)
    {
        var store = new KeyValueStore(null, _log, Schema());
        store.SetInt(key, set);
        Assert.Equal(stored, store.GetInt(key));
    }

    /// <summary>
    /// Turns the store into one comparable line, such as "coin=2400 level=12". Only the keys listed
    /// here are looked up, so a test that stores another key must add it or the entry goes
    /// unnoticed.
    /// </summary>
    private static string Entries(KeyValueStore store)
    {
        string[] keys = ["Save_Name", "coin", "level", "time_spin", "free"];
        return string.Join(' ', keys.Where(store.HasKey).Order(StringComparer.Ordinal).Select(k => store.KindOf(k) switch
        {
            StoredKind.Int => $"{k}={store.GetInt(k)}",
            StoredKind.Float => $"{k}={store.GetFloat(k)}",
            _ => $"{k}={store.GetString(k)}",
        }));
    }
}
