using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Snowpack;

/// <summary>
/// The save file's bytes, in this game's own save format: one <see cref="Save"/> graph in the
/// .NET Remoting Binary Format, a class "Save" of library "Assembly-CSharp" whose member "skin"
/// is a List&lt;int&gt; of mscorlib. Saved files carry these names, so they never change.
/// </summary>
/// <remarks>
/// <para>Writing emits exactly: header (root 1), library 2, the Save class record 1 with a
/// reference to 3, the list record 3 (<c>_items</c> as a reference to 4, <c>_size</c>,
/// <c>_version</c>), the int array 4, message end.</para>
/// <para>Capacity: <c>_items</c> is as long as a List&lt;int&gt; grows to when its entries are
/// added one by one to an empty list: 0 for no entries, else 4, 8, 16, ... (the smallest such
/// length that holds them), with the slots past <c>_size</c> zero. <c>_version</c> is the
/// entry count, the modification count of such a list. Both are fixed by the content alone,
/// so the same list always gives the same bytes.</para>
/// <para>Reading goes through <see cref="NrbfDecoder"/> and takes any valid encoding of the same
/// graph: other ids, other record order, nested records instead of references, a longer
/// <c>_items</c> (entries past <c>_size</c> are ignored).</para>
/// </remarks>
public static class SaveFileFormat
{
    public const string SaveClassName = "Save";
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ListClassName = "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    public const string SkinMember = "skin";

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ListId = 3;
    private const int ItemsId = 4;

    // Record, binary and primitive type codes of the format.
    private const byte SerializedStreamHeader = 0;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveInt32 = 8;

    /// <summary>The length <c>_items</c> gets for a list of <paramref name="count"/> entries.</summary>
    public static int CapacityFor(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return 0;
        }
        var capacity = 4;
        while (capacity < count)
        {
            capacity *= 2;
        }
        return capacity;
    }

    public static byte[] Encode(Save save)
    {
        using var buffer = new MemoryStream();
        Encode(buffer, save);
        return buffer.ToArray();
    }

    public static void Encode(Stream stream, Save save)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(save);
        var entries = save.skin ?? throw new ArgumentException("Save.skin is null; there is nothing to write.", nameof(save));
        using var w = new BinaryWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true);

        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(SaveClassName);
        w.Write(1);
        w.Write(SkinMember);
        w.Write(BinaryTypeSystemClass);
        w.Write(ListClassName);
        w.Write(LibraryId);
        w.Write(MemberReference);
        w.Write(ListId);

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(ListId);
        w.Write(ListClassName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(BinaryTypePrimitiveArray);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveInt32);
        w.Write(MemberReference);
        w.Write(ItemsId);
        w.Write(entries.Count);
        w.Write(entries.Count);

        var capacity = CapacityFor(entries.Count);
        w.Write(ArraySinglePrimitive);
        w.Write(ItemsId);
        w.Write(capacity);
        w.Write(PrimitiveInt32);
        foreach (var id in entries)
        {
            w.Write(id);
        }
        for (var i = entries.Count; i < capacity; i++)
        {
            w.Write(0);
        }

        w.Write(MessageEnd);
    }

    /// <summary>Reads the owned list from a save file's bytes; never throws for bad content.</summary>
    public static SaveReadResult Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception e) when (IsBadContent(e))
        {
            return Salvage(bytes) ?? SaveReadResult.Unreadable($"not a valid save file: {e.Message}");
        }

        if (root is not ClassRecord save || save.TypeName.FullName != SaveClassName)
        {
            return SaveReadResult.NotASave($"the stored object is a {Describe(root)}, not a {SaveClassName}");
        }
        try
        {
            if (!save.HasMember(SkinMember) || save.GetClassRecord(SkinMember) is not { } list)
            {
                return SaveReadResult.Unreadable("the Save has no skin list");
            }
            var size = list.GetInt32("_size");
            var items = list.GetArrayRecord("_items");
            if (items is null && size == 0)
            {
                return SaveReadResult.Loaded(new Save([]));
            }
            if (items is not SZArrayRecord<int> ints)
            {
                return SaveReadResult.Unreadable("the skin list does not hold 32-bit integers");
            }
            if (size < 0 || size > ints.Length)
            {
                return SaveReadResult.Unreadable($"the skin list claims {size} entries in {ints.Length} slots");
            }
            var all = ints.GetArray();
            var owned = new List<int>(size);
            for (var i = 0; i < size; i++)
            {
                owned.Add(all[i]);
            }
            return SaveReadResult.Loaded(new Save(owned));
        }
        catch (Exception e) when (IsBadContent(e))
        {
            return SaveReadResult.Unreadable($"the skin list is malformed: {e.Message}");
        }
    }

    // Everything our writer puts before the list's _size, which is the same for every list; then
    // come _size, _version, the array record's type, id, length and element type, the entries.
    private static readonly byte[] FixedPrefix = Encode(new Save([]))[..^19];
    private const int ArrayHeaderBytes = 8 + 1 + 4 + 4 + 1;

    /// <summary>
    /// The entries of a file our own writer began but that breaks off (cut short, or damaged near
    /// its end): everything up to the list's entries must be exactly what the writer writes, and
    /// only the entries wholly present are taken. Null when the file is not such a file.
    /// </summary>
    private static SaveReadResult? Salvage(byte[] bytes)
    {
        var p = FixedPrefix.Length;
        if (bytes.Length < p + ArrayHeaderBytes || !bytes.AsSpan(0, p).SequenceEqual(FixedPrefix))
        {
            return null;
        }
        var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(p));
        var capacity = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(p + 13));
        if (bytes[p + 8] != ArraySinglePrimitive || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(p + 9)) != ItemsId || bytes[p + 17] != PrimitiveInt32
            || size < 0 || capacity < size)
        {
            return null;
        }
        var present = Math.Min(size, (bytes.Length - p - ArrayHeaderBytes) / 4);
        var owned = new List<int>(present);
        for (var i = 0; i < present; i++)
        {
            owned.Add(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(p + ArrayHeaderBytes + (4 * i))));
        }
        return SaveReadResult.Damaged(new Save(owned), present == size
            ? $"the file is damaged after its {size} skins"
            : $"the file is cut short; {present} of its {size} skins are whole");
    }

    private static string Describe(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception e) when (IsBadContent(e))
        {
            return record.RecordType.ToString();
        }
    }

    private static bool IsBadContent(Exception e) =>
        e is SerializationException or NotSupportedException or InvalidOperationException or KeyNotFoundException
            or InvalidCastException or ArgumentException or FormatException or EndOfStreamException or IOException
            or OverflowException;
}

public enum SaveReadStatus
{
    Loaded,
    Missing,
    Unreadable,
    NotASave,

    /// <summary>Part of the list was read from a damaged file (<see cref="SaveReadResult.Save"/> holds it).</summary>
    Damaged,
}

/// <summary>What reading a save file gave: the record, or why there is none.</summary>
public readonly record struct SaveReadResult(SaveReadStatus Status, Save? Save, string? Problem)
{
    public static SaveReadResult Loaded(Save save) => new(SaveReadStatus.Loaded, save, null);

    public static SaveReadResult Missing() => new(SaveReadStatus.Missing, null, null);

    public static SaveReadResult Unreadable(string problem) => new(SaveReadStatus.Unreadable, null, problem);

    public static SaveReadResult NotASave(string problem) => new(SaveReadStatus.NotASave, null, problem);

    public static SaveReadResult Damaged(Save save, string problem) => new(SaveReadStatus.Damaged, save, problem);
}
