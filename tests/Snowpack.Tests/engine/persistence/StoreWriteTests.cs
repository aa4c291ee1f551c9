using System.Text;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

/// <summary>
/// The store's writes: values change at once, the disk hears of them within the write interval
/// (at once for write-at-once keys), and a write that keeps failing is retried with a growing
/// delay rather than every frame.
/// </summary>
public sealed class StoreWriteTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly SteppedTime _clock = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File(KeyValueStore.FileName);

    private static StoreSchema Schema() => new StoreSchema()
        .Float("time_spin", -1f, 100f)
        .Int("level", 0, 999)
        .WriteAtOnce("level");

    private KeyValueStore OnDisk() => new(PrefsPath, new Log());

    [Fact]
    public void A_ticking_value_reaches_the_disk_at_most_once_per_interval_and_a_write_at_once_key_in_its_frame()
    {
        var store = new KeyValueStore(PrefsPath, _log, Schema(), _clock);
        var frame = 1.0 / 60;
        // Eleven seconds of a cooldown stepping every second, with a frame end every 1/60 s; a
        // quick disk's writes are done within the frame that handed them over.
        for (var i = 0; i < 660; i++)
        {
            _clock.Advance(frame);
            store.SetFloat("time_spin", 20 - (i / 60));
            store.FlushIfDue();
            store.WaitForWrites();
            Assert.Equal(20 - (i / 60), store.GetFloat("time_spin"));
        }
        // One write per interval, and the disk never further behind than one interval.
        var intervals = (int)(11 / KeyValueStore.WriteInterval.TotalSeconds);
        Assert.InRange(store.WritesTried, intervals, intervals + 1);
        Assert.InRange(OnDisk().GetFloat("time_spin"), store.GetFloat("time_spin"), store.GetFloat("time_spin") + (float)KeyValueStore.WriteInterval.TotalSeconds);

        var before = store.WritesTried;
        _clock.Advance(frame);
        store.SetInt("level", 7);
        store.FlushIfDue();
        store.WaitForWrites();
        Assert.Equal(before + 1, store.WritesTried);
        Assert.Equal(7, OnDisk().GetInt("level"));
        Assert.Equal(store.GetFloat("time_spin"), OnDisk().GetFloat("time_spin"));
    }

    [Fact]
    public void An_unwritable_store_is_retried_with_a_doubling_delay_logs_once_and_saves_when_it_can_again()
    {
        var store = new KeyValueStore(PrefsPath, _log, Schema(), _clock);
        using (AtomicFile.SimulateFailure("Operation not permitted"))
        {
            // Two minutes of frames, each changing a write-at-once key; a quick disk's writes are
            // done within the frame that handed them over.
            for (var i = 0; i < 120 * 60; i++)
            {
                _clock.Advance(1.0 / 60);
                store.SetInt("level", i % 900);
                store.FlushIfDue();
                store.WaitForWrites();
            }
            Assert.True(store.IsDirty);
        }
        // 1 + 2 + 4 + 8 + 16 + 32 s, then every 60 s: a handful of tries, not 7200.
        Assert.InRange(store.WritesTried, 7, 9);
        Assert.Single(_log.Lines, l => l.Text.Contains("Could not write", StringComparison.Ordinal));

        _clock.Advance(KeyValueStore.MaxRetryDelay);
        store.FlushIfDue();
        store.WaitForWrites();
        Assert.False(store.IsDirty);
        Assert.Equal(store.GetInt("level"), OnDisk().GetInt("level"));
        Assert.Contains(_log.Lines, l => l.Text.Contains("again after the earlier failure", StringComparison.Ordinal));
    }

    [Fact]
    public void Flush_writes_at_once_whatever_the_interval_as_pause_and_quit_do()
    {
        var store = new KeyValueStore(PrefsPath, _log, Schema(), _clock);
        store.SetFloat("time_spin", 12f);
        store.FlushIfDue();
        store.WaitForWrites();
        Assert.False(OnDisk().HasKey("time_spin"));

        Assert.True(store.Flush());

        Assert.Equal(12f, OnDisk().GetFloat("time_spin"));
    }

    public static TheoryData<string, string, string> Breaks => new()
    {
        // why, file, entries kept (key=value, sorted)
        { "a missing comma", """{"ints":{"level":39 "coin":1955,"skin":3},"strings":{"name":"Lili"}}""", "coin=1955 level=39 name=Lili skin=3" },
        { "a stray character", """{"ints":{"level":39,"coin":1955 x,"skin":3},"strings":{"name":"Lili"}}""", "level=39 name=Lili skin=3" },
        { "a missing comma between sections", """{"ints":{"level":39,"coin":1955}"strings":{"name":"Lili"}}""", "coin=1955 level=39 name=Lili" },
        { "a broken value", """{"ints":{"level":39,"coin":19$55,"skin":3},"floats":{"spin":2.5}}""", "level=39 skin=3 spin=2.5" },
        { "two breaks", """{"ints":{"level":39 "coin":1955,,"skin":3},"strings":{"name":"Lili" "hat":"red"}}""", "coin=1955 hat=red level=39 name=Lili skin=3" },
        { "a break on a later line", "{\n \"ints\": {\n  \"level\": 39\n  \"coin\": 1955\n }\n}\n", "coin=1955 level=39" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_syntax_break_loses_only_what_it_touches(string why, string file, string kept)
    {
        _ = why;
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes(file));

        var store = new KeyValueStore(PrefsPath, _log);

        Assert.Equal(kept, string.Join(' ', new[] { "level", "coin", "skin", "name", "spin", "hat" }
            .Where(store.HasKey).Order(StringComparer.Ordinal)
            .Select(k => $"{k}={(store.KindOf(k) switch { StoredKind.Int => store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture), StoredKind.Float => store.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture), _ => store.GetString(k) })}")));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("breaks off on line", line.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(PrefsPath + AtomicFile.AsideSuffix + "1"));
    }
}
