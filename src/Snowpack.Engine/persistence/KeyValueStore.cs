using System.Globalization;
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
/// file (<c>prefs.json</c>) by <see cref="Flush"/>, which the engine calls at the end of any frame
/// that changed something and on quit. Main thread only.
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
/// <para>File: <c>{"ints":{...},"floats":{...},"strings":{...}}</c>. Kinds sit in separate
/// sections so that a float that happens to be whole (3.0) reads back as a float. Floats that are
/// not finite are written as the strings "NaN", "Infinity", "-Infinity".</para>
/// <para>A missing file is a fresh install. A file that cannot be read or parsed is renamed to
/// <c>prefs.json.bad-N</c> (never deleted), one log line says so, and the store starts empty.
/// If it cannot even be renamed the store stays in memory only for this session, so the
/// unreadable file is not overwritten.</para>
/// </remarks>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private string? _path;
    private bool _lastFlushFailed;

    /// <param name="path">The file to load and flush to; null keeps the store in memory only (tests).</param>
    /// <param name="log">Where a bad file or a failed write is reported.</param>
    public KeyValueStore(string? path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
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

    public void SetInt(string key, int value) => Set(key, new Entry(StoredKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(StoredKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(StoredKind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the store to its file if anything changed, atomically (see <see cref="AtomicFile"/>).
    /// A failed write is logged once (not again every frame while it keeps failing), keeps the
    /// store dirty and is tried again at the next flush.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }
        if (_path is null)
        {
            IsDirty = false;
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(_path, Serialize());
            IsDirty = false;
            if (_lastFlushFailed)
            {
                _lastFlushFailed = false;
                _log.Info($"Saved {_path} again after the earlier failure");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastFlushFailed)
            {
                _lastFlushFailed = true;
                _log.Error($"Could not write {_path}: {e.Message}; keeping the changes in memory and trying again");
            }
        }
    }

    /// <summary>The bytes <see cref="Flush"/> writes.</summary>
    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, IntsSection, StoredKind.Int);
            WriteSection(json, FloatsSection, StoredKind.Float);
            WriteSection(json, StringsSection, StoredKind.String);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter json, string name, StoredKind kind)
    {
        json.WriteStartObject(name);
        // Sorted so that the same content always gives the same bytes.
        foreach (var key in _entries.Keys.Order(StringComparer.Ordinal))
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
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e.Message);
            return;
        }
        try
        {
            Parse(bytes);
        }
        // InvalidOperationException: a name or string that is not valid UTF-8.
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            _entries.Clear();
            SetAside(path, e.Message);
        }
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

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"expected a JSON object, found {root.ValueKind}");
        }
        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                IntsSection => StoredKind.Int,
                FloatsSection => StoredKind.Float,
                StringsSection => StoredKind.String,
                // Unknown sections are ignored so an older build still opens a newer file.
                _ => (StoredKind?)null,
            };
            if (kind is null)
            {
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"\"{section.Name}\" is not an object");
            }
            foreach (var item in section.Value.EnumerateObject())
            {
                _entries[item.Name] = ParseEntry(kind.Value, item);
            }
        }
    }

    private static Entry ParseEntry(StoredKind kind, JsonProperty item)
    {
        var v = item.Value;
        switch (kind)
        {
            case StoredKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                return new Entry(StoredKind.Int, i, 0f, null);
            case StoredKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                return new Entry(StoredKind.Float, 0, f, null);
            case StoredKind.Float when v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity":
                return new Entry(StoredKind.Float, 0, float.Parse(v.GetString()!, CultureInfo.InvariantCulture), null);
            case StoredKind.String when v.ValueKind == JsonValueKind.String:
                return new Entry(StoredKind.String, 0, 0f, v.GetString());
            default:
                throw new InvalidDataException($"\"{item.Name}\" holds {v.GetRawText()}, not a valid {kind.ToString().ToLowerInvariant()}");
        }
    }

    private readonly record struct Entry(StoredKind Kind, int Int, float Float, string? String);
}
