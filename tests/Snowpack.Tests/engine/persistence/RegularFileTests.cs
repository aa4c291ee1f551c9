/*
 * Plants things that are not plain files where a preference file is expected and checks how they
 * are refused. The Squatters table pairs each kind with the reason given, and two theories run
 * over it: one calls RegularFile.ReadAllBytes directly, the other opens a KeyValueStore on the
 * planted path and follows the refusal into its log, its contents and its next flush. xUnit builds
 * a new instance for each case, so each has its own scratch folder, which Dispose removes.
 */
using System.Diagnostics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Persistence;

/// <summary>
/// Only regular files are read: a named pipe, a device, a folder or a file past its cap in a
/// file's place is refused at once, by type, without waiting on it or reading it whole.
/// </summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public enum Squatter
    {
        NamedPipe,
        LinkToDevZero,
        Folder,
        TooLarge,
        LinkToAFolder,
    }

    /// <summary>
    /// Runs the mkfifo program, as .NET has no call that makes a fifo in the file system. The exit
    /// code is asserted so a pipe that was never made fails here, not later as a missing file.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The path must still be free, since making a link or a pipe fails on an existing entry. Only
    /// LinkToAFolder uses scratch, to hold the folder its link leads to.
    /// </summary>
    internal static void Plant(Squatter kind, string path, string scratch)
    {
        switch (kind)
        {
            case Squatter.NamedPipe:
                MakeFifo(path);
                break;
            case Squatter.LinkToDevZero:
                // Endless to read: a reader that went on to its end would never return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Squatter.Folder:
                Directory.CreateDirectory(path);
                break;
            case Squatter.TooLarge:
                File.WriteAllBytes(path, new byte[64 * 1024 + 1]);
                break;
            case Squatter.LinkToAFolder:
                Directory.CreateDirectory(Path.Combine(scratch, "elsewhere"));
                File.CreateSymbolicLink(path, Path.Combine(scratch, "elsewhere"));
                break;
        }
    }

    /// <summary>
    /// Links are described by what they lead to, so a link to a folder gets the folder's text.
    /// </summary>
    public static TheoryData<Squatter, string> Squatters => new()
    {
        { Squatter.NamedPipe, "it is a named pipe, not a file" },
        { Squatter.LinkToDevZero, "it is a device, not a file" },
        { Squatter.Folder, "it is a folder, not a file" },
        { Squatter.TooLarge, "it is larger than 65536 bytes" },
        { Squatter.LinkToAFolder, "it is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(Squatters))]
    public void Anything_but_a_regular_file_within_its_cap_is_refused_by_what_it_is(Squatter kind, string problem)
    {
        var path = _dir.File("prefs.json");
        Plant(kind, path, _dir.Path);

        var e = Assert.Throws<NotAFileException>(() => RegularFile.ReadAllBytes(path, 64 * 1024));

        Assert.Equal(problem, e.Message);
        Assert.Equal(path, e.FilePath);
        // Exists tells that something is there, not that it can be read.
        Assert.True(RegularFile.Exists(path));
    }

    [Fact]
    public void A_regular_file_reads_whole_directly_or_through_a_link_and_a_missing_one_is_missing()
    {
        var path = _dir.File("real.json");
        var bytes = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);
        File.CreateSymbolicLink(_dir.File("link.json"), path);

        // The cap is inclusive: 200000 bytes pass at a cap of 200000 and are refused at 199999.
        Assert.Equal(bytes, RegularFile.ReadAllBytes(path, bytes.Length));
        Assert.Equal(bytes, RegularFile.ReadAllBytes(_dir.File("link.json"), bytes.Length));
        Assert.Throws<NotAFileException>(() => RegularFile.ReadAllBytes(path, bytes.Length - 1));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_dir.File("none.json"), 10));
        Assert.False(RegularFile.Exists(_dir.File("none.json")));
    }

    [Theory]
    [MemberData(nameof(Squatters))]
    public void The_store_reads_past_a_squatter_as_damage_keeps_it_aside_and_starts_from_defaults(Squatter kind, string problem)
    {
        var path = _dir.File(KeyValueStore.FileName);
        if (kind == Squatter.TooLarge)
        {
            // The store's own cap is larger: a file past it.
            File.WriteAllBytes(path, new byte[RegularFile.StoreCap + 1]);
            // The table's text names the 65536 cap, which is not the one the store reads with.
            problem = $"it is larger than {RegularFile.StoreCap} bytes";
        }
        else
        {
            Plant(kind, path, _dir.Path);
        }
        var log = new Log();

        var store = new KeyValueStore(path, log);

        Assert.Equal(0, store.Count);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(problem, line.Text, StringComparison.Ordinal);
        if (kind is Squatter.Folder or Squatter.LinkToAFolder)
        {
            // A folder (or a link to one) is not moved aside as a file: this session keeps to memory.
            Assert.Null(store.Path);
        }
        else
        {
            // Moved aside (a link as the link itself); the next flush writes a fresh file.
            Assert.Contains(path + AtomicFile.AsideSuffix + "1", line.Text, StringComparison.Ordinal);
            store.SetInt("level", 3);
            store.Flush();
            // A second store reads the path back, which shows the flush left a readable file where
            // the squatter was.
            Assert.Equal(3, new KeyValueStore(path, new Log()).GetInt("level"));
        }
    }
}
