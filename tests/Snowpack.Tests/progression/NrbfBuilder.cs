using System.Text;

namespace Snowpack.Tests.Progression;

/// <summary>
/// Writes save-file records by hand, one call per record of the binary format, so tests can
/// build encodings our writer never produces: other ids, other orders, nested records, spare
/// capacity, broken graphs.
/// </summary>
internal sealed class NrbfBuilder
{
    public const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ListOfInt = "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _w;

    public NrbfBuilder() => _w = new BinaryWriter(_bytes, new UTF8Encoding(false), leaveOpen: true);

    public byte[] ToArray()
    {
        _w.Flush();
        return _bytes.ToArray();
    }

    public NrbfBuilder Header(int rootId)
    {
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        return this;
    }

    public NrbfBuilder BinaryLibrary(int id, string name = Library)
    {
        _w.Write((byte)12);
        _w.Write(id);
        _w.Write(name);
        return this;
    }

    /// <summary>A class record with one member "skin" typed as the list; <paramref name="value"/> writes the member's value.</summary>
    public NrbfBuilder SaveClass(int id, int libraryId, Action<NrbfBuilder> value, string className = "Save")
    {
        _w.Write((byte)5);
        _w.Write(id);
        _w.Write(className);
        _w.Write(1);
        _w.Write("skin");
        _w.Write((byte)3);
        _w.Write(ListOfInt);
        _w.Write(libraryId);
        value(this);
        return this;
    }

    /// <summary>The List&lt;int&gt; record; <paramref name="items"/> writes the value of <c>_items</c>.</summary>
    public NrbfBuilder ListClass(int id, Action<NrbfBuilder> items, int size, int version = 0)
    {
        _w.Write((byte)4);
        _w.Write(id);
        _w.Write(ListOfInt);
        _w.Write(3);
        _w.Write("_items");
        _w.Write("_size");
        _w.Write("_version");
        _w.Write((byte)7);
        _w.Write((byte)0);
        _w.Write((byte)0);
        _w.Write((byte)8);
        _w.Write((byte)8);
        _w.Write((byte)8);
        items(this);
        _w.Write(size);
        _w.Write(version);
        return this;
    }

    public NrbfBuilder IntArray(int id, params int[] values)
    {
        _w.Write((byte)15);
        _w.Write(id);
        _w.Write(values.Length);
        _w.Write((byte)8);
        foreach (var v in values)
        {
            _w.Write(v);
        }
        return this;
    }

    public NrbfBuilder Reference(int id)
    {
        _w.Write((byte)9);
        _w.Write(id);
        return this;
    }

    public NrbfBuilder Null()
    {
        _w.Write((byte)10);
        return this;
    }

    public NrbfBuilder String(int id, string value)
    {
        _w.Write((byte)6);
        _w.Write(id);
        _w.Write(value);
        return this;
    }

    public NrbfBuilder End()
    {
        _w.Write((byte)11);
        return this;
    }

    /// <summary>The graph laid out the usual way (ids 1-4, root first) with any capacity.</summary>
    public static byte[] Usual(int[] items, int size, int version = 0) =>
        new NrbfBuilder()
            .Header(1)
            .BinaryLibrary(2)
            .SaveClass(1, 2, b => b.Reference(3))
            .ListClass(3, b => b.Reference(4), size, version)
            .IntArray(4, items)
            .End()
            .ToArray();
}
