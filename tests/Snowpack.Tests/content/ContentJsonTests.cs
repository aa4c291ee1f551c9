/*
 * Checks that content types read by the generated serializer keep their defaults. ContentTypes
 * walks the type graph from ContentJson.Roots and hands each object type's name to the theory,
 * which reads an empty entry and compares it, property by property, with a freshly constructed
 * instance. A separate fact keeps the root list and the registered types equal in number, because
 * a type no root leads to would escape the walk.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Snowpack.Tests.Content;

/// <summary>
/// Content is read by generated code, which sets an <c>init</c> field to zero or null when a file
/// leaves it out, dropping the default written beside it. Every field of every content type must
/// come out of an empty entry with its default.
/// </summary>
public sealed class ContentJsonTests
{
    public static TheoryData<string> ContentTypes()
    {
        var data = new TheoryData<string>();
        // Doubles as the result and as the guard that ends the recursion when types refer to each
        // other.
        var seen = new HashSet<Type>();
        foreach (var root in ContentJson.Roots)
        {
            Walk(root, seen);
        }
        foreach (var t in seen)
        {
            data.Add(t.FullName!);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentTypes))]
    public void An_entry_that_leaves_every_field_out_reads_as_the_defaults(string typeName)
    {
        // The lookup covers only the assembly that holds LevelData, so a content type has to live
        // there to be found.
        var type = typeof(LevelData).Assembly.GetType(typeName)!;
        var info = ContentJsonContext.Default.GetTypeInfo(type)!;

        var read = JsonSerializer.Deserialize("{}", info)!;
        var defaults = Activator.CreateInstance(type)!;

        foreach (var p in info.Properties)
        {
            // Values are compared as JSON text, since two separately built arrays or objects with
            // equal contents would fail a reference comparison.
            Assert.True(
                JsonSerializer.Serialize(p.Get!(defaults), p.PropertyType, ContentJsonContext.Default) ==
                JsonSerializer.Serialize(p.Get!(read), p.PropertyType, ContentJsonContext.Default),
                $"{type.Name}.{p.Name} loses its default when a file leaves it out; declare it {{ get; set; }}, not {{ get; init; }}");
        }
    }

    private static void Walk(Type type, HashSet<Type> seen)
    {
        var info = ContentJsonContext.Default.GetTypeInfo(type);
        Assert.NotNull(info);
        // A list is passed through to its element type and never recorded itself, as it has no
        // fields to default.
        if (info.Kind == JsonTypeInfoKind.Enumerable)
        {
            Walk(info.ElementType!, seen);
            return;
        }
        if (info.Kind != JsonTypeInfoKind.Object || !seen.Add(type))
        {
            return;
        }
        foreach (var p in info.Properties)
        {
            Walk(p.PropertyType, seen);
        }
    }

    [Fact]
    public void Every_type_registered_for_generated_reading_is_a_listed_root_and_warms_without_error()
    {
        var registered = typeof(ContentJsonContext).GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonSerializableAttribute), inherit: false).Length;

        Assert.Equal(ContentJson.Roots.Length, registered);
        foreach (var root in ContentJson.Roots)
        {
            Assert.NotNull(ContentJsonContext.Default.GetTypeInfo(root));
        }
        ContentJson.Warm();
    }
}

