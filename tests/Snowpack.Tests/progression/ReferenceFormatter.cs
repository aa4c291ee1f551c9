#pragma warning disable SYSLIB0011 // BinaryFormatter: used here only to make reference files.
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Snowpack.Tests.Progression;

/// <summary>Stands for the game's Save class when BinaryFormatter writes a reference file.</summary>
[Serializable]
internal sealed class ReferenceSave
{
    public List<int> skin = new();
}

/// <summary>The standard .NET BinaryFormatter, writing ReferenceSave under the name and library the game's files carry.</summary>
internal static class ReferenceFormatter
{
    public static byte[] Serialize(object graph)
    {
        var formatter = new BinaryFormatter { Binder = new GameNames() };
        using var stream = new MemoryStream();
        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>A ReferenceSave whose list was grown the way the game grows it: one Add per owned skin.</summary>
    public static ReferenceSave Grown(IEnumerable<int> ids)
    {
        var save = new ReferenceSave();
        foreach (var id in ids)
        {
            save.skin.Add(id);
        }
        return save;
    }

    private sealed class GameNames : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(ReferenceSave))
            {
                assemblyName = NrbfBuilder.Library;
                typeName = "Save";
            }
            else
            {
                assemblyName = null;
                typeName = null;
            }
        }

        public override Type BindToType(string assemblyName, string typeName) =>
            throw new NotSupportedException("Reference files are only written here.");
    }
}
