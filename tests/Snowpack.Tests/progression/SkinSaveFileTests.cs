/*
 * Drives a SkinSaveFile against a file in a scratch directory and checks three things: the list it
 * returns, the bytes on disk and the lines it logs. xUnit makes a new instance of this class for
 * each test case, so no directory or log carries over between cases. Calling Open() again within a
 * test stands for a restart, since nothing kept in the earlier object's fields can reach the new
 * one. Each of those objects writes to the same log, so a count of its lines covers the test from
 * its start.
 */
using Snowpack.Platform;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Progression;

public sealed class SkinSaveFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string SavePath => _dir.File(PreConsts.SaveSkinFileName);

    private SkinSaveFile Open() => new(SavePath, _log);

    [Fact]
    public void A_fresh_install_owns_nothing_listed_and_writes_nothing()
    {
        var file = Open();

        // A missing file gives an empty list, unlike an unreadable one, which gives skin 0.
        Assert.Empty(file.LoadSkin());
        Assert.False(File.Exists(SavePath));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Owning_skins_appends_each_once_in_the_order_won()
    {
        var file = Open();

        Assert.True(file.SaveSkin(5));
        // Only 5 was saved, yet 0 comes first: the first save starts the list from skin 0.
        Assert.Equal([0, 5], Open().LoadSkin());

        file.SaveSkin(2);
        Assert.Equal([0, 5, 2], Open().LoadSkin());
        var before = File.ReadAllBytes(SavePath);

        // Saving an owned skin again must leave both the order and the file's bytes as they were.
        file.SaveSkin(5);
        Assert.Equal([0, 5, 2], Open().LoadSkin());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Winning skin 0 itself must give [0] and not [0, 0], because the list already starts with it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(3, new[] { 0, 3 })]
    public void The_first_skin_won_on_a_fresh_install_joins_skin_0(int won, int[] owned)
    {
        Open().SaveSkin(won);

        Assert.Equal(owned, Open().LoadSkin());
    }

    [Fact]
    public void A_list_with_spare_capacity_loads_its_entries_and_grows_from_them()
    {
        // Eight slots with a size of 3: the five trailing zeros are spare room, not skin 0 owned
        // again. The next skin must land right after the 6, giving [0, 4, 6, 1].
        File.WriteAllBytes(SavePath, NrbfBuilder.Usual([0, 4, 6, 0, 0, 0, 0, 0], size: 3));
        var file = Open();

        Assert.Equal([0, 4, 6], file.LoadSkin());

        file.SaveSkin(1);
        Assert.Equal([0, 4, 6, 1], file.LoadSkin());
    }

    [Fact]
    public void Loading_a_missing_file_directly_logs_where_it_looked()
    {
        var missing = _dir.File("nothing-here.quorvex");

        var loaded = new SaveSystem(_log).LoadData<Save>(missing);

        Assert.Null(loaded);
        var line = Assert.Single(_log.Lines);
        // The expected text has no space between "in" and the path, and the match is exact.
        Assert.Equal("Save file not found in" + missing, line.Text);
        Assert.Equal(LogLevel.Error, line.Level);
    }

    [Fact]
    public void Loading_as_another_type_gives_null()
    {
        var saves = new SaveSystem(_log);
        saves.SaveData(new Save([0, 2]), SavePath);

        // Asking for the wrong type gives null without a log line, and the file still loads as a
        // Save afterwards.
        Assert.Null(saves.LoadData<List<int>>(SavePath));
        Assert.Equal([0, 2], saves.LoadData<Save>(SavePath)!.skin);
        Assert.Empty(_log.Lines);
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "not a save"u8.ToArray() },
        { "cut short", SaveFileFormat.Encode(new Save([0, 5, 2]))[..40] },
        { "root is a string", new NrbfBuilder().Header(1).String(1, "Save").End().ToArray() },
        { "root is another class", new NrbfBuilder().Header(1).BinaryLibrary(2).SaveClass(1, 2, b => b.Reference(3), className: "Profile").ListClass(3, b => b.Reference(4), 1).IntArray(4, 0, 0, 0, 0).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_and_skin_0_is_owned_until_the_next_skin_is_saved(string why, byte[] bad)
    {
        _ = why;
        File.WriteAllBytes(SavePath, bad);
        var file = Open();

        Assert.Equal([0], file.LoadSkin());
        // The second load must give the same answer without reporting the bad file again; the
        // single log line below covers both loads.
        Assert.Equal([0], file.LoadSkin());

        var aside = SavePath + ".bad-1";
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(SavePath, line.Text, StringComparison.Ordinal);
        Assert.Contains(aside, line.Text, StringComparison.Ordinal);

        Assert.True(file.SaveSkin(4));
        Assert.Equal([0, 4], file.LoadSkin());
        Assert.Equal(SaveReadStatus.Loaded, SaveSystem.Read(SavePath).Status);
        // After a restart the new file is the one read, and the bad copy is still there.
        Assert.Equal([0, 4], Open().LoadSkin());
        // Saving skin 4 wrote a new file at the usual path, so the copy set aside must still hold
        // the bad bytes.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Owning_a_skin_when_the_file_is_bad_starts_from_skin_0()
    {
        File.WriteAllBytes(SavePath, "broken"u8.ToArray());

        // Nothing is loaded first, so the save itself has to set the bad file aside and start from
        // skin 0.
        Open().SaveSkin(7);

        Assert.Equal([0, 7], Open().LoadSkin());
        Assert.True(File.Exists(SavePath + ".bad-1"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_failed_write_says_so_and_keeps_the_old_file()
    {
        var file = Open();
        file.SaveSkin(3);
        var before = File.ReadAllBytes(SavePath);
        // A full disk makes the write fail.
        using (AtomicFile.SimulateFailure())
        {
            Assert.False(file.SaveSkin(8));
        }

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // Asked of the same object that failed to save, so skin 8 must not linger in its memory
        // either.
        Assert.Equal([0, 3], file.LoadSkin());
        var line = Assert.Single(_log.Lines);
        Assert.Contains(SavePath, line.Text, StringComparison.Ordinal);
    }
}
