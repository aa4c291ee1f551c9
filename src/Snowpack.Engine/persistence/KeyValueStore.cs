using System.Buffers;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;

namespace Snowpack.Platform;

public enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// The persistent store: ints, floats and strings by key, kept in memory and written to a JSON
/// file (<c>prefs.json</c>). Read and set on the frame's thread; the file is written by a
/// thread of the store's own.
/// </summary>
/// <remarks>
/// <para>Each key holds one value of one kind; setting a key with another kind replaces it.
/// Reading a key as another kind:</para>
/// <list type="bullet">
/// <item>an int read with <see cref="GetFloat"/> gives the int as a float (a widening that keeps
/// every value a level, coin or switch can reach);</item>
/// <item>a float read with <see cref="GetInt"/> gives the caller's default: truncating would
/// invent a value nobody stored;</item>
/// <item>a number read with <see cref="GetString"/>, or a string read as a number, gives the
/// default.</item>
/// </list>
/// <para><see cref="HasKey"/> is true for a key of any kind.</para>
/// <para>Values change at once; the writes to disk are coalesced. <see cref="FlushIfDue"/> (the
/// end of every frame) hands a change to a key the schema marks write-at-once (a win, a
/// purchase, a name) to the writer in that frame, and any other change (the wheel's cooldown,
/// ticking every second) at most every <see cref="WriteInterval"/>; <see cref="Flush"/> (pause,
/// quit, the crash handler) writes at once and returns when the file holds the newest values.
/// A write that fails is tried again after a delay that doubles up to
/// <see cref="MaxRetryDelay"/>, not every frame.</para>
/// <para>The frame's thread only serialises the entries (into buffers kept for the next time);
/// the writer, one at a time and in order, makes them durable, so a frame that wins a race does
/// not wait for the disk. A snapshot handed while a write is on the way replaces the one waiting
/// behind it, so the file never goes back to an older version and a burst of changes costs one
/// more write, not one each. What the writer met (a failure, a success after one) is taken in at
/// the next frame's end, and logged and retried from there as if written on the frame's thread.
/// A process killed within the few milliseconds of a write keeps the file as it was before.</para>
/// <para>File: <c>{"ints":{...},"floats":{...},"strings":{...}}</c>. Kinds sit in separate
/// sections so that a float that happens to be whole (3.0) reads back as a float. Floats that are
/// not finite are written as the strings "NaN", "Infinity", "-Infinity".</para>
/// <para>A missing file is a fresh install. A damaged file (an entry of the wrong type, a value
/// outside the schema's range, a file cut short or garbled from some point) keeps every entry
/// that reads: the file as it was is renamed to <c>prefs.json.bad-N</c> (never deleted), one log
/// line names what was dropped, and the next flush writes the entries kept. A file of which
/// nothing reads is renamed the same way and the store starts empty. If the file cannot be
/// renamed the store stays in memory only for this session, so it is not overwritten.
/// A UTF-8 byte-order mark at the start is accepted.</para>
/// </remarks>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // Held while the entries change and while they are serialised, so that the crash handler can
    // snapshot them from another thread while the frame's thread carries on.
    private readonly Lock _entriesGate = new();
    private readonly Log _log;
    private readonly StoreSchema? _schema;
    private readonly TimeProvider _clock;
    private string? _path;
    private bool _lastFlushFailed;
    private bool _urgent;
    private long _lastWrite;
    private long _retryAt;
    private TimeSpan _retryDelay;
    private bool _quitting;

    // Every change bumps the version; a snapshot carries the version it was taken at. The store
    // is dirty while the file holds an older version than memory.
    private long _version;
    private long _snapshotVersion;
    private long _diskVersion;

    // The writer: one thread of the store's own, which waits on the gate for a snapshot, writes
    // it, and tells the frame's thread how it went. Flush and WaitForWrites wait on the same gate
    // for it to finish. Everything below is guarded by the gate.
    private readonly object _gate = new();
    private Thread? _writer;
    private Snapshot? _queued;
    private bool _writing;
    private readonly Stack<Snapshot> _spare = new(3);
    private string? _failure;
    private ExceptionDispatchInfo? _fault;
    private int _writesTried;

    // Raised by the writer when it has news (a write done or failed): a plain flag is all a frame reads.
    private volatile bool _news;

    /// <summary>How long the writer waits for the next snapshot before its thread ends (a new write starts another).</summary>
    private static readonly TimeSpan WriterLinger = TimeSpan.FromSeconds(2);

    /// <summary>Tests: runs on the writer's thread before each write (a test holds it back to see what waits and what coalesces).</summary>
    internal Action? writeStarting;

    /// <summary>The longest a change to a key that is not write-at-once waits for its write.</summary>
    public static readonly TimeSpan WriteInterval = TimeSpan.FromSeconds(5);

    /// <summary>The first wait after a failed write; each further failure doubles it.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(60);

    /// <param name="path">The file to load and flush to; null keeps the store in memory only (tests).</param>
    /// <param name="log">Where a bad file or a failed write is reported.</param>
    /// <param name="schema">The kinds and ranges of the game's keys; values outside them are damage (see <see cref="StoreSchema"/>).</param>
    /// <param name="clock">What the write interval and the retry delays are measured on (tests step it).</param>
    public KeyValueStore(string? path, Log log, StoreSchema? schema = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _schema = schema;
        _clock = clock ?? TimeProvider.System;
        _lastWrite = _clock.GetTimestamp();
        _retryAt = _lastWrite;
        _path = path is null ? null : System.IO.Path.GetFullPath(path);
        if (_path is not null)
        {
            Load(_path);
        }
    }

    /// <summary>The file this store flushes to, or null when it keeps to memory.</summary>
    public string? Path => _path;

    /// <summary>True when something changed that the file does not hold yet (also while its write is on the way).</summary>
    public bool IsDirty => _version != Volatile.Read(ref _diskVersion);

    /// <summary>How many times the file has been written (or a write tried) since the store was made.</summary>
    public int WritesTried => Volatile.Read(ref _writesTried);

    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The kind stored under <paramref name="key"/>, or null when absent.</summary>
    public StoredKind? KindOf(string key) => _entries.TryGetValue(key, out var e) ? e.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e)
            ? e.Kind switch
            {
                StoredKind.Float => e.Float,
                StoredKind.Int => e.Int,
                _ => defaultValue,
            }
            : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? e.String! : defaultValue;

    /// <summary>Stores an int; a key the schema ranges is held to its range.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(StoredKind.Int, _schema?.ClampInt(key, value) ?? value, 0f, null));

    /// <summary>Stores a float; a key the schema ranges is held to its range.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(StoredKind.Float, 0, _schema?.ClampFloat(key, value) ?? value, null));

    /// <summary>Stores a string; a key the schema limits is cut to its longest length.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(StoredKind.String, 0, 0f, _schema?.ClampString(key, value) ?? value));
    }

    public void DeleteKey(string key)
    {
        lock (_entriesGate)
        {
            if (!_entries.Remove(key))
            {
                return;
            }
            _version++;
        }
        _urgent |= _schema?.WritesAtOnce(key) ?? true;
    }

    /// <summary>
    /// The end of a frame: hands the store to its writer if a write-at-once key changed, or
    /// anything else changed and the last write is <see cref="WriteInterval"/> old; never while a
    /// failed write waits for its retry. Also hears how the writer's last writes went.
    /// </summary>
    public void FlushIfDue()
    {
        if (_news)
        {
            TakeNews();
        }
        if (_version == _snapshotVersion)
        {
            return;
        }
        var now = _clock.GetTimestamp();
        if (now < _retryAt || (!_urgent && _clock.GetElapsedTime(_lastWrite, now) < WriteInterval))
        {
            return;
        }
        if (_path is null)
        {
            Forget();
            return;
        }
        if (HandOff() && _quitting)
        {
            WaitForWrites();
        }
    }

    /// <summary>
    /// The game is quitting: flushes (see <see cref="Flush"/>), and from now on every write it
    /// hands off is waited for, since the process may end right after the quit's last frame end.
    /// </summary>
    /// <returns>False when changes remain unwritten.</returns>
    public bool Quit()
    {
        _quitting = true;
        return Flush();
    }

    /// <summary>
    /// Writes the store to its file now if anything changed, atomically (see <see cref="AtomicFile"/>),
    /// and returns once the file holds the newest values or the write failed: it waits for a write
    /// already on the way, then for its own. A failed write is logged once (not again at every
    /// retry while it keeps failing), keeps the store dirty and is tried again by
    /// <see cref="FlushIfDue"/> after the retry delay. Safe from another thread (the crash handler).
    /// </summary>
    /// <returns>False when changes remain unwritten.</returns>
    public bool Flush()
    {
        if (_path is null)
        {
            Forget();
            return true;
        }
        WaitForWrites();
        // Another thread may hand off in between; then its news comes first, and this tries again once.
        for (var attempt = 0; attempt < 2 && _version != _snapshotVersion; attempt++)
        {
            if (HandOff())
            {
                break;
            }
            TakeNews();
        }
        WaitForWrites();
        return !IsDirty;
    }

    /// <summary>
    /// Returns once every snapshot handed to the writer is written or its failure is taken in (the
    /// failure's log line and retry delay, as a write on this thread would have had). Rethrows
    /// what a write threw beyond a disk's usual refusals.
    /// </summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            // Up to the newest handed so far, not until the writer rests: another thread may keep
            // handing newer ones. It ends early when that one will not be written: the writer went
            // idle without it, or a failure waits to be taken in (nothing newer goes down before).
            var version = _snapshotVersion;
            while (_diskVersion < version && (_queued is not null || _writing) && _failure is null && _fault is null)
            {
                Monitor.Wait(_gate);
            }
        }
        if (_news)
        {
            TakeNews();
        }
    }

    /// <summary>A store without a file: what changed counts as written.</summary>
    private void Forget()
    {
        lock (_gate)
        {
            _snapshotVersion = _version;
            Volatile.Write(ref _diskVersion, _version);
            _urgent = false;
        }
    }

    /// <summary>
    /// Serialises the entries and hands them to the writer in place of any snapshot still waiting
    /// there (only the newest is written next). False, with nothing handed, when news of a failed
    /// write has not been taken in yet: its retry delay decides when to try again.
    /// </summary>
    private bool HandOff()
    {
        Snapshot snapshot;
        lock (_gate)
        {
            snapshot = _spare.Count > 0 ? _spare.Pop() : new Snapshot();
        }
        // The crash handler may be here from another thread: each snapshot has its own buffers.
        long version;
        lock (_entriesGate)
        {
            version = _version;
            Written(snapshot.Buffers);
        }
        snapshot.Version = version;
        snapshot.SimulatedFailure = AtomicFile.SimulatedFailure;
        lock (_gate)
        {
            if (_failure is not null || _fault is not null)
            {
                _spare.Push(snapshot);
                return false;
            }
            if (version <= _snapshotVersion)
            {
                // Another thread handed the same or a newer version meanwhile.
                _spare.Push(snapshot);
                return true;
            }
            if (_queued is { } older)
            {
                _spare.Push(older);
            }
            _queued = snapshot;
            _snapshotVersion = version;
            _urgent = false;
            _lastWrite = _clock.GetTimestamp();
            if (_writer is null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "store writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
        return true;
    }

    private void WriteLoop()
    {
        var path = _path!;
        while (true)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                while (_queued is null)
                {
                    // Idle a while: a race writes a few times a minute of play, a headless series many times a second.
                    if (!Monitor.Wait(_gate, WriterLinger) && _queued is null)
                    {
                        _writer = null;
                        return;
                    }
                }
                snapshot = _queued;
                _queued = null;
                _writing = true;
            }
            Exception? error = null;
            try
            {
                writeStarting?.Invoke();
                Interlocked.Increment(ref _writesTried);
                using (snapshot.SimulatedFailure is { } failure ? AtomicFile.SimulateFailure(failure) : null)
                {
                    AtomicFile.WriteAllBytes(path, snapshot.Buffers.Bytes.WrittenSpan);
                }
            }
            catch (Exception e)
            {
                // Taken in on the frame's thread: a disk's refusals as a failed write, anything else rethrown there.
                error = e;
            }
            lock (_gate)
            {
                _writing = false;
                if (error is null)
                {
                    Volatile.Write(ref _diskVersion, Math.Max(_diskVersion, snapshot.Version));
                }
                else
                {
                    if (error is IOException or UnauthorizedAccessException)
                    {
                        _failure = error.Message;
                    }
                    else
                    {
                        _fault = ExceptionDispatchInfo.Capture(error);
                    }
                    // Nothing newer goes down until the failure is taken in; the frame's thread
                    // hands the newest values again after the retry delay.
                    if (_queued is { } dropped)
                    {
                        _spare.Push(dropped);
                        _queued = null;
                    }
                }
                _spare.Push(snapshot);
                _news = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>How the writer's last writes went, taken in on the frame's thread (or by a waiting flush).</summary>
    private void TakeNews()
    {
        ExceptionDispatchInfo? fault;
        lock (_gate)
        {
            _news = false;
            fault = _fault;
            _fault = null;
            var failure = _failure;
            _failure = null;
            if (failure is null && fault is null)
            {
                _retryDelay = TimeSpan.Zero;
                if (_lastFlushFailed)
                {
                    _lastFlushFailed = false;
                    _log.Info($"Saved {_path} again after the earlier failure");
                }
                return;
            }
            // What the failed write held is handed again; the newest values with it.
            _snapshotVersion = _diskVersion;
            if (failure is not null)
            {
                _urgent = true;
                _retryDelay = _retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
                _retryAt = _clock.GetTimestamp() + (long)(_retryDelay.TotalSeconds * _clock.TimestampFrequency);
                if (!_lastFlushFailed)
                {
                    _lastFlushFailed = true;
                    _log.Error($"Could not write {_path}: {failure.TrimEnd('.')}; keeping the changes in memory and trying again");
                }
            }
        }
        fault?.Throw();
    }

    // One snapshot of the file on its way to the writer, with the buffers it was serialised in.
    private sealed class Snapshot
    {
        public readonly Buffers Buffers = new();
        public long Version;
        public string? SimulatedFailure;
    }

    /// <summary>The bytes <see cref="Flush"/> writes.</summary>
    public byte[] Serialize() => Written(new Buffers()).ToArray();

    // The buffer, writer and key order of a write, kept for the next one: a race writes the
    // store a few times, and each write used to build all three again.
    private sealed class Buffers
    {
        public readonly ArrayBufferWriter<byte> Bytes = new(1024);
        public Utf8JsonWriter? Json;
        public readonly List<string> SortedKeys = [];
    }

    /// <summary>The file's bytes, in <paramref name="into"/>'s buffer.</summary>
    private ReadOnlySpan<byte> Written(Buffers into)
    {
        var bytes = into.Bytes;
        bytes.ResetWrittenCount();
        var json = into.Json ??= new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true });
        json.Reset(bytes);
        // Sorted so that the same content always gives the same bytes.
        var keys = into.SortedKeys;
        keys.Clear();
        keys.AddRange(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        json.WriteStartObject();
        WriteSection(json, keys, IntsSection, StoredKind.Int);
        WriteSection(json, keys, FloatsSection, StoredKind.Float);
        WriteSection(json, keys, StringsSection, StoredKind.String);
        json.WriteEndObject();
        json.Flush();
        bytes.Write("\n"u8);
        return bytes.WrittenSpan;
    }

    private void WriteSection(Utf8JsonWriter json, List<string> keys, string name, StoredKind kind)
    {
        json.WriteStartObject(name);
        foreach (var key in keys)
        {
            var e = _entries[key];
            if (e.Kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case StoredKind.Int:
                    json.WriteNumber(key, e.Int);
                    break;
                case StoredKind.Float when float.IsFinite(e.Float):
                    json.WriteNumber(key, e.Float);
                    break;
                case StoredKind.Float:
                    json.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    json.WriteString(key, e.String);
                    break;
            }
        }
        json.WriteEndObject();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(entry))
        {
            return;
        }
        lock (_entriesGate)
        {
            _entries[key] = entry;
            _version++;
        }
        _urgent |= _schema?.WritesAtOnce(key) ?? true;
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!RegularFile.Exists(path))
            {
                return;
            }
            bytes = RegularFile.ReadAllBytes(path, RegularFile.StoreCap);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return;
        }
        var damage = new List<string>();
        Parse(bytes, damage);
        if (damage.Count == 0)
        {
            return;
        }
        if (_entries.Count == 0)
        {
            SetAside(path, string.Join("; ", damage));
            return;
        }
        // Part of the file read: keep what did, set the file aside as it was, and write the
        // good part back at the next flush so the damage is not read again.
        var kept = _entries.Count;
        var aside = AtomicFile.MoveAside(path);
        if (aside is null)
        {
            _path = null;
            _log.Error($"{path} is damaged ({Summary(damage)}); kept the {kept} entries that read, but could not move the file aside, so this session will not save");
            return;
        }
        _version++;
        _log.Error($"{path} is damaged ({Summary(damage)}); kept the {kept} entries that read and moved the file as it was to {aside}");
    }

    private static string Summary(List<string> damage)
    {
        const int Shown = 4;
        var text = string.Join("; ", damage.Take(Shown));
        return damage.Count > Shown ? $"{text}; and {damage.Count - Shown} more" : text;
    }

    private void SetAside(string path, string reason)
    {
        var aside = AtomicFile.MoveAside(path);
        if (aside is not null)
        {
            _log.Error($"{path} could not be read ({reason}); moved it to {aside} and started from defaults");
        }
        else
        {
            // Flushing would overwrite the only copy of the player's progress.
            _path = null;
            _log.Error($"{path} could not be read ({reason}) and could not be moved aside; started from defaults and will not save this session");
        }
    }

    /// <summary>
    /// Reads the file entry by entry, keeping every entry that reads and noting each one that
    /// does not in <paramref name="damage"/>. At a syntax break (a missing comma, a stray byte,
    /// a cut) the reading goes on from the next <c>"key": value</c> entry after it, in the same
    /// section (or the next section), so one damaged spot loses only the entries it touches. An
    /// entry counts only once what follows it shows that it ended, so a number cut short ("24"
    /// of "2400") is never kept.
    /// </summary>
    private void Parse(byte[] bytes, List<string> damage)
    {
        var span = bytes.AsSpan();
        // Editors on some systems start a UTF-8 file with a byte-order mark; it is not content.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        var from = 0;
        var prefix = Array.Empty<byte>();
        // Each resynchronisation starts past the last break, so this ends; the cap only bounds
        // the work on a file that is nothing but breaks.
        for (var attempt = 0; attempt < 256; attempt++)
        {
            var input = prefix.Length == 0 && from == 0 ? span.ToArray() : [.. prefix, .. span[from..]];
            var broke = ParseFrom(input, prefix.Length, from, first: attempt == 0, span, damage, out var section);
            if (broke < 0)
            {
                return;
            }
            if (NextEntry(span, broke, section) is not { } next)
            {
                return;
            }
            (from, prefix) = next;
        }
    }

    /// <summary>
    /// One pass of <see cref="Parse"/> over <paramref name="input"/>: <paramref name="prefixLength"/>
    /// bytes of made-up opening (the section being read), then the file from <paramref name="from"/>.
    /// Returns -1 when the pass read to the end, else the file offset of the break, with the
    /// section it was in.
    /// </summary>
    private int ParseFrom(byte[] input, int prefixLength, int from, bool first, ReadOnlySpan<byte> file, List<string> damage, out StoredKind? section)
    {
        var reader = new Utf8JsonReader(input, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        string? pendingKey = null;
        var pending = default(Entry);
        var pendingEnd = 0L;
        section = null;
        try
        {
            if (!reader.Read())
            {
                if (first)
                {
                    damage.Add("the file is empty");
                }
                return -1;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                damage.Add($"expected a JSON object, found {Describe(ref reader)}");
                return -1;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                section = null;
                var sectionName = reader.GetString()!;
                reader.Read();
                var kind = SectionKind(sectionName);
                if (kind is null)
                {
                    // Unknown sections are ignored so an older build still opens a newer file.
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    damage.Add($"\"{sectionName}\" is not an object");
                    reader.Skip();
                    continue;
                }
                section = kind;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    Commit(ref pendingKey, pending);
                    var key = ReadName(ref reader);
                    reader.Read();
                    if (key is null)
                    {
                        damage.Add("a name that is not valid UTF-8");
                        reader.Skip();
                        continue;
                    }
                    var problem = ReadEntry(kind.Value, key, ref reader, out var entry);
                    if (problem is null && entry.String is { } text && _schema?.ClampString(key, text) is { } cut && cut.Length != text.Length)
                    {
                        // Kept, shortened; the file set aside still has the whole text.
                        damage.Add($"cut \"{Shorten(key)}\" from {text.Length} to {cut.Length} characters");
                        entry = entry with { String = cut };
                    }
                    if (problem is null)
                    {
                        pendingKey = key;
                        pending = entry;
                        pendingEnd = reader.BytesConsumed;
                    }
                    else
                    {
                        damage.Add($"dropped \"{Shorten(key)}\": {problem}");
                        reader.Skip();
                    }
                }
                Commit(ref pendingKey, pending);
                section = null;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                damage.Add("unexpected content after the last entry");
            }
            return -1;
        }
        catch (JsonException e)
        {
            var at = (int)Math.Clamp(reader.BytesConsumed - prefixLength + from, from, file.Length);
            // The entry before the break is kept only when what follows shows that it ended.
            if (pendingKey is not null && EndsAt(input, (int)pendingEnd))
            {
                Commit(ref pendingKey, pending);
            }
            var line = file[..at].Count((byte)'\n') + 1;
            damage.Add($"the file breaks off on line {line}: {FirstSentence(e.Message)}");
            return at;
        }
    }

    private static StoredKind? SectionKind(string name) => name switch
    {
        IntsSection => StoredKind.Int,
        FloatsSection => StoredKind.Float,
        StringsSection => StoredKind.String,
        _ => null,
    };

    /// <summary>
    /// Where reading goes on after a break at <paramref name="at"/>: the next <c>"name":</c> in the
    /// file, with the made-up opening that puts the reader back in <paramref name="section"/> (or
    /// at the top, when the name is a section's followed by an object). Null when none is left.
    /// </summary>
    private static (int From, byte[] Prefix)? NextEntry(ReadOnlySpan<byte> file, int at, StoredKind? section)
    {
        var i = at;
        while (i < file.Length)
        {
            var open = file[i..].IndexOf((byte)'"');
            if (open < 0)
            {
                return null;
            }
            var start = i + open;
            var close = start + 1;
            while (close < file.Length && file[close] != (byte)'"')
            {
                close += file[close] == (byte)'\\' ? 2 : 1;
            }
            if (close >= file.Length)
            {
                return null;
            }
            var after = file[(close + 1)..].TrimStart(" \t\r\n"u8);
            if (!after.IsEmpty && after[0] == (byte)':')
            {
                var name = Encoding.UTF8.GetString(file[(start + 1)..close]);
                var value = after[1..].TrimStart(" \t\r\n"u8);
                if (SectionKind(name) is not null && !value.IsEmpty && value[0] == (byte)'{')
                {
                    return (start, "{"u8.ToArray());
                }
                if (section is { } kind)
                {
                    return (start, Encoding.UTF8.GetBytes($"{{\"{SectionName(kind)}\":{{"));
                }
            }
            // Not an entry: look again from the closing quote, which may open the next name.
            i = close;
        }
        return null;
    }

    private static string SectionName(StoredKind kind) => kind switch
    {
        StoredKind.Int => IntsSection,
        StoredKind.Float => FloatsSection,
        _ => StringsSection,
    };

    private static bool EndsAt(ReadOnlySpan<byte> json, int from)
    {
        var rest = json[Math.Min(from, json.Length)..].TrimStart(" \t\r\n"u8);
        // A quote: the next entry's name, with the comma between them missing.
        return !rest.IsEmpty && rest[0] is (byte)',' or (byte)'}' or (byte)'"';
    }

    private void Commit(ref string? key, Entry entry)
    {
        if (key is not null)
        {
            _entries[key] = entry;
            key = null;
        }
    }

    private static string? ReadName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Reads one value of a section; null when it is good, else what is wrong with it.</summary>
    private string? ReadEntry(StoredKind section, string key, ref Utf8JsonReader reader, out Entry entry)
    {
        entry = default;
        if (_schema?.CheckName(key) is { } unknown)
        {
            return unknown;
        }
        if (_schema?.CheckKind(key, section) is { } wrongKind)
        {
            return wrongKind;
        }
        switch (section)
        {
            case StoredKind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i):
                entry = new Entry(StoredKind.Int, i, 0f, null);
                return _schema?.CheckInt(key, i);
            case StoredKind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(StoredKind.Float, 0, f, null);
                return _schema?.CheckFloat(key, f);
            case StoredKind.Float when reader.TokenType == JsonTokenType.String && TryString(ref reader) is "NaN" or "Infinity" or "-Infinity":
                var special = float.Parse(reader.GetString()!, CultureInfo.InvariantCulture);
                entry = new Entry(StoredKind.Float, 0, special, null);
                return _schema?.CheckFloat(key, special);
            case StoredKind.String when reader.TokenType == JsonTokenType.String && TryString(ref reader) is { } text:
                entry = new Entry(StoredKind.String, 0, 0f, text);
                return null;
            default:
                return $"{Describe(ref reader)} is not a valid {StoreSchema.Name(section)}";
        }
    }

    private static string? TryString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => TryString(ref reader) is { } s ? $"\"{Shorten(s)}\"" : "text that is not valid UTF-8",
        JsonTokenType.True or JsonTokenType.False => "a true/false value",
        JsonTokenType.Null => "null",
        JsonTokenType.Number => Shorten(Encoding.UTF8.GetString(reader.ValueSpan)),
        _ => reader.TokenType.ToString(),
    };

    // Log lines stay one short line whatever the file holds.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }

    private readonly record struct Entry(StoredKind Kind, int Int, float Float, string? String);
}
