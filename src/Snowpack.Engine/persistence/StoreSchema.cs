using System.Globalization;

namespace Snowpack.Platform;

/// <summary>
/// The kind and sane range of the keys a game keeps in its <see cref="KeyValueStore"/>. A stored
/// value outside its range, or of another kind, is damage: the store drops it when the file is
/// read (and says so), and holds values set later to the range, so that arithmetic fed by a
/// stored value can never wrap. A string is cut to its longest length when read and when set.
/// Keys the schema does not name are kept as they are.
/// </summary>
/// <remarks>
/// With a schema, only a change to a key marked <see cref="WriteAtOnce"/> is written to disk in
/// the frame it happens; other changes wait for the store's write interval. Without one every
/// change is written at once.
/// </remarks>
public sealed class StoreSchema
{
    private readonly Dictionary<string, Rule> _rules = new(StringComparer.Ordinal);
    private readonly HashSet<string> _atOnce = new(StringComparer.Ordinal);
    private readonly List<string> _families = [];

    /// <summary>Marks keys whose changes a kill must never lose (progress, purchases, the name): written in the frame they change.</summary>
    public StoreSchema WriteAtOnce(params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _atOnce.UnionWith(keys);
        return this;
    }

    /// <summary>True when a change to <paramref name="key"/> is written in the frame it happens.</summary>
    public bool WritesAtOnce(string key) => _atOnce.Contains(key);

    public StoreSchema Int(string key, int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        _rules[key] = new Rule(StoredKind.Int, min, max, 0);
        return this;
    }

    public StoreSchema Float(string key, float min, float max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(min, max);
        _rules[key] = new Rule(StoredKind.Float, min, max, 0);
        return this;
    }

    public StoreSchema String(string key, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        _rules[key] = new Rule(StoredKind.String, 0, 0, maxLength);
        return this;
    }

    /// <summary>
    /// Floats in <paramref name="min"/>..<paramref name="max"/> under "<paramref name="prefix"/>1" to
    /// "<paramref name="prefix"/><paramref name="count"/>"; any other key under the prefix names
    /// something that does not exist and is damage.
    /// </summary>
    public StoreSchema NumberedFloats(string prefix, int count, float min, float max)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var n = 1; n <= count; n++)
        {
            Float(prefix + n.ToString(CultureInfo.InvariantCulture), min, max);
        }
        _families.Add(prefix);
        return this;
    }

    /// <summary>Why <paramref name="key"/> may not be stored at all, or null when it may.</summary>
    internal string? CheckName(string key)
    {
        if (_rules.ContainsKey(key))
        {
            return null;
        }
        foreach (var prefix in _families)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return $"no such entry (only {prefix}1.. as many as there are)";
            }
        }
        return null;
    }

    /// <summary>The kind <paramref name="key"/> must hold, or null when the schema leaves it free.</summary>
    public StoredKind? KindOf(string key) => _rules.TryGetValue(key, out var r) ? r.Kind : null;

    /// <summary>Why a stored int under <paramref name="key"/> is damaged, or null when it is fine.</summary>
    internal string? CheckInt(string key, int value) =>
        _rules.TryGetValue(key, out var r) && r.Kind == StoredKind.Int && (value < r.Min || value > r.Max)
            ? Invariant($"{value} is outside {(int)r.Min}..{(int)r.Max}")
            : null;

    /// <summary>Why a stored float under <paramref name="key"/> is damaged, or null when it is fine.</summary>
    internal string? CheckFloat(string key, float value) =>
        _rules.TryGetValue(key, out var r) && r.Kind == StoredKind.Float && !(value >= r.Min && value <= r.Max)
            ? Invariant($"{value} is outside {r.Min}..{r.Max}")
            : null;

    /// <summary>Why <paramref name="key"/> may not hold a <paramref name="kind"/>, or null when it may.</summary>
    internal string? CheckKind(string key, StoredKind kind) =>
        _rules.TryGetValue(key, out var r) && r.Kind != kind
            ? $"it holds a {Name(kind)}, not a {Name(r.Kind)}"
            : null;

    internal int ClampInt(string key, int value) =>
        _rules.TryGetValue(key, out var r) && r.Kind == StoredKind.Int ? (int)Math.Clamp(value, r.Min, r.Max) : value;

    internal float ClampFloat(string key, float value) =>
        _rules.TryGetValue(key, out var r) && r.Kind == StoredKind.Float
            ? float.IsNaN(value) ? (float)r.Min : (float)Math.Clamp(value, r.Min, r.Max)
            : value;

    /// <summary>The string cut to the key's longest length (never between the halves of a surrogate pair).</summary>
    internal string ClampString(string key, string value)
    {
        if (!_rules.TryGetValue(key, out var r) || r.Kind != StoredKind.String || value.Length <= r.MaxLength)
        {
            return value;
        }
        var cut = r.MaxLength;
        if (cut > 0 && char.IsHighSurrogate(value[cut - 1]))
        {
            cut--;
        }
        return value[..cut];
    }

    internal static string Name(StoredKind kind) => kind switch
    {
        StoredKind.Int => "whole number",
        StoredKind.Float => "number",
        _ => "text",
    };

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private readonly record struct Rule(StoredKind Kind, double Min, double Max, int MaxLength);
}
