using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Snowpack;

/// <summary>
/// Reads a content file into a record type, checking its shape first so that a typo or a wrong
/// kind of value is reported at its JSON path in the designer's terms, not as a serializer error.
/// </summary>
internal static class ContentJson
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Content is read with generated code only: no reflection or code generation at start-up, and
    // the precompiled build needs none. A new kind of content file registers its root type on
    // ContentJsonContext (reading an unregistered type fails loudly in the tests).
    private static readonly JsonSerializerOptions SerializerOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = ContentJsonContext.Default,
    };

    /// <summary>The root type of every kind of content file (each also registered on <see cref="ContentJsonContext"/>).</summary>
    public static readonly Type[] Roots = [typeof(LevelData), typeof(Skin[]), typeof(PlayerTuning), typeof(WheelTable), typeof(OpponentTuning)];

    /// <summary>
    /// Reads an empty entry of every content type once. The serializer's first use in a process
    /// builds its metadata and compiles its readers, a few tens of milliseconds that a fresh start
    /// otherwise spends on its first level file; start-up runs this on a worker meanwhile.
    /// </summary>
    public static void Warm()
    {
        var seen = new HashSet<Type>();
        foreach (var root in Roots)
        {
            Warm(root, seen);
        }
    }

    private static void Warm(Type type, HashSet<Type> seen)
    {
        var info = SerializerOptions.GetTypeInfo(type);
        if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element)
        {
            Warm(element, seen);
            return;
        }
        if (info.Kind != JsonTypeInfoKind.Object || !seen.Add(type))
        {
            return;
        }
        using (var doc = JsonDocument.Parse("{}", DocumentOptions))
        {
            Check(doc.RootElement, type, "", "(warm-up)", "(file)", nullable: false);
            doc.RootElement.Deserialize(info);
        }
        foreach (var p in info.Properties)
        {
            Warm(p.PropertyType, seen);
        }
    }

    /// <summary>The text of a content file; one that cannot be read is a content error naming it.</summary>
    /// <param name="hint">Appended to the message: what the file is for, so the fix is plain.</param>
    public static string ReadFile(string path, string displayPath, string hint = "")
    {
        try
        {
            return RegularFile.ReadAllText(path, RegularFile.ContentCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayPath, "(file)", $"cannot be read ({e.Message}){hint}");
        }
    }

    /// <summary>Which of <paramref name="names"/> an object's text leaves out (those get their built-in values); none when it is not an object.</summary>
    public static IReadOnlyList<string> Absent(string json, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? names.Where(n => !doc.RootElement.TryGetProperty(n, out _)).ToArray() : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>The indices of a list's objects that leave out <paramref name="property"/>; none when it is not a list.</summary>
    public static IReadOnlyList<int> EntriesWithout(string json, string property)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return [];
            }
            var found = new List<int>();
            var i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Object && !e.TryGetProperty(property, out _))
                {
                    found.Add(i);
                }
                i++;
            }
            return found;
        }
        catch (JsonException)
        {
            return [];
        }
    }

    public static T Read<T>(string json, string file, string rootEntry = "(file)")
    {
        using var doc = Parse(json, file);
        Check(doc.RootElement, typeof(T), "", file, rootEntry, nullable: false);
        try
        {
            return doc.RootElement.Deserialize((JsonTypeInfo<T>)SerializerOptions.GetTypeInfo(typeof(T)))
                ?? throw new ContentException(file, rootEntry, "is null; expected " + Describe(typeof(T)));
        }
        catch (JsonException e)
        {
            // The shape check above should leave nothing for the serializer to refuse.
            throw new ContentException(file, e.Path ?? rootEntry, e.Message);
        }
    }

    private static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            var where = string.Create(CultureInfo.InvariantCulture, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}");
            throw new ContentException(file, where, $"not valid JSON ({FirstSentence(e.Message)}); check for a missing comma, quote or bracket there");
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static void Check(JsonElement el, Type type, string path, string file, string rootEntry, bool nullable)
    {
        var entry = path.Length == 0 ? rootEntry : path;
        // An optional number (float?, int?): checked as the number, and left out or null is fine.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            type = inner;
            nullable = true;
        }
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (nullable)
            {
                return;
            }
            throw new ContentException(file, entry, "is null; expected " + Describe(type));
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                throw new ContentException(file, entry, $"is {Shown(el)}; expected a number");
            }
            return;
        }
        if (type == typeof(int))
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out _))
            {
                throw new ContentException(file, entry, $"is {Shown(el)}; expected a whole number");
            }
            return;
        }
        if (type == typeof(bool))
        {
            if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new ContentException(file, entry, $"is {Shown(el)}; expected true or false");
            }
            return;
        }
        if (type == typeof(string))
        {
            if (el.ValueKind != JsonValueKind.String)
            {
                throw new ContentException(file, entry, $"is {Shown(el)}; expected text in quotes");
            }
            return;
        }
        if (type.IsArray)
        {
            if (el.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(file, entry, $"is {Shown(el)}; expected a list [ ... ] of {ListOf(type.GetElementType()!)}");
            }
            var i = 0;
            foreach (var item in el.EnumerateArray())
            {
                Check(item, type.GetElementType()!, string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"), file, rootEntry, nullable: false);
                i++;
            }
            return;
        }
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(file, entry, $"is {Shown(el)}; expected {Describe(type)} {{ ... }}");
        }
        var properties = Properties(type);
        foreach (var member in el.EnumerateObject())
        {
            var match = properties.FirstOrDefault(p => p.Name == member.Name);
            if (match is null)
            {
                var near = properties.FirstOrDefault(p => string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase));
                var hint = near is not null
                    ? $"did you mean \"{near.Name}\"? (names are case-sensitive)"
                    : $"{Describe(type)} has: {string.Join(", ", properties.Select(p => p.Name))}";
                throw new ContentException(file, Join(path, member.Name), $"unknown field; {hint}");
            }
            Check(member.Value, match.PropertyType, Join(path, member.Name), file, rootEntry, match.IsSetNullable);
        }
    }

    /// <summary>The fields a content file may set on <paramref name="type"/>, from the serializer's own metadata.</summary>
    private static JsonPropertyInfo[] Properties(Type type) =>
        SerializerOptions.GetTypeInfo(type).Properties.Where(p => p.Set is not null).ToArray();

    private static string Shown(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => "\"" + el.GetString() + "\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => el.GetRawText(),
    };

    /// <summary>The designer's word for a content type, with its article: "a level", "an opponent kind".</summary>
    public static string Describe(Type type)
    {
        if (type.IsArray)
        {
            return "a list";
        }
        var noun = Noun(type);
        return (noun[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an " : "a ") + noun;
    }

    private static string ListOf(Type element) => element.IsArray ? "lists" : Noun(element) + "s";

    /// <summary>The type's name in lowercase words, without the "Data" of record names: PathPointData is "path point".</summary>
    private static string Noun(Type type)
    {
        if (type == typeof(float) || type == typeof(double))
        {
            return "number";
        }
        if (type == typeof(int))
        {
            return "whole number";
        }
        if (type == typeof(string))
        {
            return "text";
        }
        if (type == typeof(bool))
        {
            return "true or false value";
        }
        var name = type.Name;
        if (name.EndsWith("Data", StringComparison.Ordinal) && name.Length > 4)
        {
            name = name[..^4];
        }
        var words = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                words.Append(' ');
            }
            words.Append(char.ToLowerInvariant(name[i]));
        }
        return words.ToString();
    }
}

/// <summary>
/// The content files' root types. The generator follows every type they reach, so a new field or
/// nested type in the level format needs no line here; a new kind of content file adds its root.
/// </summary>
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(Skin[]))]
[JsonSerializable(typeof(PlayerTuning))]
[JsonSerializable(typeof(WheelTable))]
[JsonSerializable(typeof(OpponentTuning))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
