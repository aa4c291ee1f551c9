/*
 * Checks the save-file encoder and decoder against two independent sources: files from .NET's
 * BinaryFormatter, and files put together record by record with NrbfBuilder. Encoding must match
 * both byte for byte. Decoding must accept other valid layouts of the same graph, and must answer
 * bad content with a status and a problem text instead of an exception. The shared data sets feed
 * the theories, with a label for each hand-made file.
 */
namespace Snowpack.Tests.Progression;

public sealed class SaveFileFormatTests
{
    /// <summary>
    /// The lengths fall on both sides of the points where a list grows: up to four ids fit 4 slots,
    /// five need 8 and seventeen need 32. The last case shows that ids take the full int range,
    /// negatives included.
    /// </summary>
    public static TheoryData<int[]> Lists => new()
    {
        new[] { 0 },
        new[] { 0, 5 },
        new[] { 0, 5, 2 },
        new[] { 0, 1, 2, 3 },
        new[] { 0, 1, 2, 3, 4 },
        Enumerable.Range(0, 17).ToArray(),
        new[] { 0, int.MaxValue, -1 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Our_writer_produces_the_bytes_BinaryFormatter_writes_for_the_same_graph(int[] owned)
    {
        // Grown adds the ids one at a time, because the file also holds the list's capacity and
        // its change counter; a list filled in one go could give other bytes for the same ids.
        var expected = ReferenceFormatter.Serialize(ReferenceFormatter.Grown(owned));

        var actual = SaveFileFormat.Encode(new Save([.. owned]));

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Our_writer_lays_out_the_records_in_the_game_s_order()
    {
        // Header, library 2, Save 1 -> 3, list 3 -> 4 (_version counts the two Adds), array 4 of capacity 4, end.
        var expected = NrbfBuilder.Usual([0, 5, 0, 0], size: 2, version: 2);

        Assert.Equal(expected, SaveFileFormat.Encode(new Save([0, 5])));
    }

    /// <summary>
    /// An empty list has no slots, the first Add makes 4 and each overflow doubles them: 100
    /// entries pass through 4, 8, 16, 32 and 64 to reach 128.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    [InlineData(100, 128)]
    public void Capacity_follows_the_growth_of_a_list_filled_one_by_one(int count, int capacity)
    {
        Assert.Equal(capacity, SaveFileFormat.CapacityFor(count));
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void What_we_write_reads_back(int[] owned)
    {
        // Spare slots are written but must not come back: five ids are stored in 8 slots and read
        // as five.
        var result = SaveFileFormat.Decode(SaveFileFormat.Encode(new Save([.. owned])));

        Assert.Equal(SaveReadStatus.Loaded, result.Status);
        Assert.Equal(owned, result.Save!.skin);
    }

    /// <summary>
    /// The third value is the list the reader must return. The size field decides how many slots
    /// count, so the 9s after the first three entries are dropped. Record ids are only links and
    /// may be any numbers, and a record may stand before its user, after it or inside it.
    /// </summary>
    public static TheoryData<string, byte[], int[]> OtherEncodings => new()
    {
        { "capacity 8, size 3", NrbfBuilder.Usual([4, 1, 7, 9, 9, 9, 9, 9], size: 3), [4, 1, 7] },
        { "size 0", NrbfBuilder.Usual([0, 0, 0, 0], size: 0), [] },
        { "no slots", NrbfBuilder.Usual([], size: 0), [] },
        {
            "other ids",
            new NrbfBuilder().Header(70).BinaryLibrary(9).SaveClass(70, 9, b => b.Reference(12)).ListClass(12, b => b.Reference(500), 2).IntArray(500, 3, 8).End().ToArray(),
            [3, 8]
        },
        {
            "referenced records first, root last",
            new NrbfBuilder().Header(1).BinaryLibrary(2).IntArray(4, 0, 6, 0, 0).ListClass(3, b => b.Reference(4), 2).SaveClass(1, 2, b => b.Reference(3)).End().ToArray(),
            [0, 6]
        },
        {
            "records nested in place of references",
            new NrbfBuilder().Header(1).BinaryLibrary(2).SaveClass(1, 2, b => b.ListClass(3, c => c.IntArray(4, 0, 2, 5, 0), 3)).End().ToArray(),
            [0, 2, 5]
        },
        {
            "another library name",
            new NrbfBuilder().Header(1).BinaryLibrary(2, "Snowpack, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null").SaveClass(1, 2, b => b.Reference(3)).ListClass(3, b => b.Reference(4), 1).IntArray(4, 0, 0, 0, 0).End().ToArray(),
            [0]
        },
    };

    [Theory]
    [MemberData(nameof(OtherEncodings))]
    public void The_reader_accepts_any_valid_encoding_of_the_graph(string why, byte[] file, int[] owned)
    {
        // The label only names the case in the test results.
        _ = why;
        var result = SaveFileFormat.Decode(file);

        Assert.Equal(SaveReadStatus.Loaded, result.Status);
        Assert.Equal(owned, result.Save!.skin);
    }

    [Fact]
    public void The_reader_takes_a_BinaryFormatter_file_with_spare_capacity()
    {
        var save = ReferenceFormatter.Grown([0, 3, 1]);
        // Raised after the Adds, so the file carries 32 slots of which 3 are in use.
        save.skin.Capacity = 32;

        var result = SaveFileFormat.Decode(ReferenceFormatter.Serialize(save));

        Assert.Equal([0, 3, 1], result.Save!.skin);
    }

    /// <summary>
    /// Three outcomes are told apart: Damaged when only the closing record is gone and the ids are
    /// intact, NotASave when the file parses but its root is something else, and Unreadable for the
    /// rest.
    /// </summary>
    public static TheoryData<string, byte[], SaveReadStatus> BadFiles
    {
        get
        {
            // Holds 3 ids in 4 slots; the two truncated cases are cut from it, one at half its
            // length and one just before the final end record.
            var good = SaveFileFormat.Encode(new Save([0, 5, 2]));
            return new()
            {
                { "empty", [], SaveReadStatus.Unreadable },
                { "text", "owned: 0, 5"u8.ToArray(), SaveReadStatus.Unreadable },
                { "cut in half", good[..(good.Length / 2)], SaveReadStatus.Unreadable },
                { "no message end", good[..^1], SaveReadStatus.Damaged },
                { "size past the slots", NrbfBuilder.Usual([0, 5, 0, 0], size: 5), SaveReadStatus.Unreadable },
                { "negative size", NrbfBuilder.Usual([0, 5, 0, 0], size: -1), SaveReadStatus.Unreadable },
                { "reference to nothing", new NrbfBuilder().Header(1).BinaryLibrary(2).SaveClass(1, 2, b => b.Reference(3)).End().ToArray(), SaveReadStatus.Unreadable },
                { "null list", new NrbfBuilder().Header(1).BinaryLibrary(2).SaveClass(1, 2, b => b.Null()).End().ToArray(), SaveReadStatus.Unreadable },
                { "root is a string", new NrbfBuilder().Header(1).String(1, "Save").End().ToArray(), SaveReadStatus.NotASave },
                { "root is another class", new NrbfBuilder().Header(1).BinaryLibrary(2).SaveClass(1, 2, b => b.Reference(3), className: "Profile").ListClass(3, b => b.Reference(4), 1).IntArray(4, 0, 0, 0, 0).End().ToArray(), SaveReadStatus.NotASave },
                { "root is a bare list", ReferenceFormatter.Serialize(new List<int> { 0, 5 }), SaveReadStatus.NotASave },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void The_reader_reports_bad_content_instead_of_throwing(string why, byte[] file, SaveReadStatus status)
    {
        _ = why;
        var result = SaveFileFormat.Decode(file);

        Assert.Equal(status, result.Status);
        // A file our writer began keeps the entries it still holds; anything else gives none.
        Assert.Equal(status == SaveReadStatus.Damaged, result.Save is not null);
        // A problem text is required for Damaged too, although that result still carries a save.
        Assert.False(string.IsNullOrEmpty(result.Problem));
    }
}
