/*
 * Checks that AtomicFile replaces a file as a whole or leaves the old one alone, and that
 * MoveAside renames a bad file without overwriting earlier ones.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

public sealed class AtomicFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Replacing_leaves_only_the_new_content_and_no_temporary_file()
    {
        var path = _dir.File("data.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6]);
        // As a killed writer would leave it.
        File.WriteAllBytes(path + AtomicFile.TempSuffix, [9, 9]);

        AtomicFile.WriteAllBytes(path, [7, 8]);

        // The new content is shorter than the old, so leftover bytes at the end would show here.
        Assert.Equal([7, 8], File.ReadAllBytes(path));
        Assert.Equal(["data.bin"], _dir.Names());
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_old_file()
    {
        var path = _dir.File("data.bin");
        File.WriteAllBytes(path, [1, 2]);
        // A folder squatting on the temporary name makes the write fail.
        Directory.CreateDirectory(path + AtomicFile.TempSuffix);

        var e = Record.Exception(() => AtomicFile.WriteAllBytes(path, [3]));

        // The kind of exception depends on how the platform reports a folder where a file is
        // wanted, so either is accepted.
        Assert.True(e is IOException or UnauthorizedAccessException, $"unexpected {e}");

        Assert.Equal([1, 2], File.ReadAllBytes(path));
    }

    [Fact]
    public void Moving_aside_takes_the_first_free_number_and_keeps_the_bytes()
    {
        var path = _dir.File("SaveSkin.quorvex");
        File.WriteAllText(path + ".bad-1", "older");
        File.WriteAllText(path, "broken");

        var aside = AtomicFile.MoveAside(path);

        // Number 1 is taken, so 2 is the first free one.
        Assert.Equal(path + ".bad-2", aside);
        Assert.Equal("broken", File.ReadAllText(aside!));
        Assert.Equal("older", File.ReadAllText(path + ".bad-1"));
        Assert.False(File.Exists(path));
    }
}
