/*
 * Checks that AtomicFile replaces a file completely or leaves it as it was, and that it cleans up
 * or sets aside files without losing content. WriteAllBytes goes through a temporary file beside
 * the target; leftovers from killed writers are not its concern and stay until RemoveStale is
 * called on the folder. Each test therefore compares the full list of names in its scratch folder,
 * or the files it planted, as well as the bytes of the target.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

public sealed class AtomicFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Replacing_leaves_only_the_new_content_and_no_temporary_file_and_stale_ones_are_removed_at_the_next_start()
    {
        var path = _dir.File("data.bin");
        // The old content is longer than the new, so overwriting in place without cutting the file
        // would leave old bytes at the end.
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6]);
        // As killed writers would leave them: an earlier build's fixed name and this one's random name.
        File.WriteAllBytes(path + AtomicFile.TempSuffix, [9, 9]);
        File.WriteAllBytes(path + AtomicFile.TempMarker + "0123456789ab", [9, 9]);

        AtomicFile.WriteAllBytes(path, [7, 8]);

        Assert.Equal([7, 8], File.ReadAllBytes(path));
        Assert.Equal(["data.bin", "data.bin.tmp", "data.bin.tmp-0123456789ab"], _dir.Names());
        // An age limit of zero makes even files written a moment ago count as stale. The result is
        // the number of files removed.
        Assert.Equal(2, AtomicFile.RemoveStale(_dir.Path, TimeSpan.Zero));
        Assert.Equal(["data.bin"], _dir.Names());
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_old_file_and_no_temporary_file()
    {
        var path = _dir.File("data.bin");
        File.WriteAllBytes(path, [1, 2]);

        Exception? e;
        // Writes fail only until this is disposed, so the checks below run under normal
        // conditions.
        using (AtomicFile.SimulateFailure())
        {
            e = Record.Exception(() => AtomicFile.WriteAllBytes(path, [3]));
        }

        Assert.True(e is IOException, $"unexpected {e}");
        Assert.Equal([1, 2], File.ReadAllBytes(path));
        Assert.Equal(["data.bin"], _dir.Names());
    }

    [Fact]
    public void A_link_planted_where_a_temporary_file_would_go_is_never_written_through()
    {
        var path = _dir.File("prefs.json");
        var elsewhere = _dir.File("victim.txt");
        File.WriteAllText(elsewhere, "keep me");
        // Links under the old fixed name and under a name of the new form: neither is followed.
        File.CreateSymbolicLink(path + AtomicFile.TempSuffix, elsewhere);
        File.CreateSymbolicLink(path + AtomicFile.TempMarker + "0123456789ab", elsewhere);

        // Temporary names have a random part, so the write is repeated; the last of the 20 writes
        // leaves the byte 19.
        for (var i = 0; i < 20; i++)
        {
            AtomicFile.WriteAllBytes(path, [(byte)i]);
        }

        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.Equal([19], File.ReadAllBytes(path));
        // The start-up clean-up removes the links themselves, never what they point to.
        Assert.Equal(2, AtomicFile.RemoveStale(_dir.Path, TimeSpan.FromMinutes(1)));
        Assert.Equal("keep me", File.ReadAllText(elsewhere));
        Assert.Equal(["prefs.json", "victim.txt"], _dir.Names());
    }

    [Fact]
    public void A_recent_temporary_file_is_left_to_the_write_that_may_still_be_making_it()
    {
        var path = _dir.File("data.bin");
        File.WriteAllBytes(path + AtomicFile.TempMarker + "0123456789ab", [1]);

        // The file was made just now and is younger than the one-minute limit, so it stays. The
        // links in the test above are removed under the same limit although they are just as new.
        Assert.Equal(0, AtomicFile.RemoveStale(_dir.Path, TimeSpan.FromMinutes(1)));
        Assert.Equal(["data.bin.tmp-0123456789ab"], _dir.Names());
    }

    [Fact]
    public void Moving_aside_takes_the_first_free_number_and_keeps_the_bytes()
    {
        var path = _dir.File("SaveSkin.quorvex");
        File.WriteAllText(path + ".bad-1", "older");
        File.WriteAllText(path, "broken");

        var aside = AtomicFile.MoveAside(path);

        // Number 1 is taken by an older broken file, which must not be overwritten, so the next
        // free number is used and the new path returned.
        Assert.Equal(path + ".bad-2", aside);
        Assert.Equal("broken", File.ReadAllText(aside!));
        Assert.Equal("older", File.ReadAllText(path + ".bad-1"));
        // The file is moved and not copied, which leaves its old name free for a new file.
        Assert.False(File.Exists(path));
    }
}
