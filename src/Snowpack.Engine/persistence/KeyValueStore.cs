using System.Buffers;
using System.Globalization;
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
/// file (<c>prefs.json</c>). Main thread only.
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
/// end of every frame) writes a change to a key the schema marks write-at-once (a win, a
/// purchase, a name) in that frame, and any other change (the wheel's cooldown, ticking every
/// second) at most every <see cref="WriteInterval"/>; <see cref="Flush"/> (pause, quit) writes
/// at once. A write that fails is tried again after a delay that doubles up to
/// <see cref="MaxRetryDelay"/>, not every frame.</para>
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
    private readonly Log _log;
    private readonly StoreSchema? _schema;
    private readonly TimeProvider _clock;
    private string? _path;
    private bool _lastFlushFailed;
    private bool _urgent;
    private long _lastWrite;
    private long _retryAt;
    private TimeSpan _retryDelay;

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

    /// <summary>True when something changed since the last successful flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file has been written (or a write tried) since the store was made.</summary>
    public int WritesTried { get; private set; }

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
        if (_entries.Remove(key))
        {
            IsDirty = true;
            _urgent |= _schema?.WritesAtOnce(key) ?? true;
        }
    }

    /// <summary>
    /// The end of a frame: writes the store if a write-at-once key changed, or anything else
    /// changed and the last write is <see cref="WriteInterval"/> old; never while a failed write
    /// waits for its retry.
    /// </summary>
    public void FlushIfDue()
    {
        if (!IsDirty)
        {
            return;
        }
        var now = _clock.GetTimestamp();
        if (now < _retryAt || (!_urgent && _clock.GetElapsedTime(_lastWrite, now) < WriteInterval))
        {
            return;
        }
        Flush();
    }

    /// <summary>
    /// Writes the store to its file now if anything changed, atomically (see <see cref="AtomicFile"/>).
    /// A failed write is logged once (not again at every retry while it keeps failing), keeps the
    /// store dirty and is tried again by <see cref="FlushIfDue"/> after the retry delay.
    /// </summary>
    /// <returns>False when changes remain unwritten.</returns>
    public bool Flush()
    {
        if (!IsDirty)
        {
            return true;
        }
        if (_path is null)
        {
            IsDirty = false;
            _urgent = false;
            return true;
        }
        WritesTried++;
        // The crash handler may flush from the thread that failed while this one is mid-write:
        // only one write at a time uses the kept buffer, another makes its own as before.
        var kept = Interlocked.Exchange(ref _keptInUse, 1) == 0;
        try
        {
            AtomicFile.WriteAllBytes(_path, kept ? Written(_kept) : Written(new Buffers()));
            IsDirty = false;
            _urgent = false;
            _lastWrite = _clock.GetTimestamp();
            _retryDelay = TimeSpan.Zero;
            if (_lastFlushFailed)
            {
                _lastFlushFailed = false;
                _log.Info($"Saved {_path} again after the earlier failure");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryDelay = _retryDelay == TimeSpan.Zero ? FirstRetryDelay : TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
            _retryAt = _clock.GetTimestamp() + (long)(_retryDelay.TotalSeconds * _clock.TimestampFrequency);
            if (!_lastFlushFailed)
            {
                _lastFlushFailed = true;
                _log.Error($"Could not write {_path}: {e.Message.TrimEnd('.')}; keeping the changes in memory and trying again");
            }
            return false;
        }
        finally
        {
            if (kept)
            {
                Volatile.Write(ref _keptInUse, 0);
            }
        }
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

    private readonly Buffers _kept = new();
    private int _keptInUse;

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
        _entries[key] = entry;
        IsDirty = true;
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
        IsDirty = true;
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
