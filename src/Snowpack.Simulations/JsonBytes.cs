using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snowpack.Platform;

/// <summary>A JSON tree as the UTF-8 bytes of a small device file, written without the serializer.</summary>
internal static class JsonBytes
{
    public static byte[] Of(JsonNode node)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            node.WriteTo(writer);
        }
        return buffer.WrittenSpan.ToArray();
    }
}
