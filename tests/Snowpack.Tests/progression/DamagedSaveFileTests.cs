/*
 * Writes damaged skin saves to a scratch directory, loads them through SkinSaveFile and checks the
 * skins returned, the single log line and the copy set aside as ".bad-1". The damage is made by
 * encoding a well-formed save with odd ids, cutting bytes off its end, or using seeded random
 * bytes. The last test sends such a file through a full game start and GameManager. xUnit creates
 * a new instance for each test case, so the directory and the log begin empty every time.
 */
using Snowpack.Platform;
using Snowpack.Tests.Game;
using Snowpack.Tests.Platform.Persistence;

namespace Snowpack.Tests.Progression;

/// <summary>A save file with damage in it keeps every owned skin it still shows, sets the file aside and says so once.</summary>
public sealed class DamagedSaveFileTests : IDisposable
{
    /// <summary>
    /// Makes 0 to 5 the valid ids, which is why 99 and -2 count as unknown in the rows below.
    /// </summary>
    private const int Skins = 6;
    private readonly ScratchDir _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string SavePath => _dir.File(PreConsts.SaveSkinFileName);

    private static byte[] File_(params int[] owned) => SaveFileFormat.Encode(new Save([.. owned]));

    /// <summary>
    /// The cuts rely on the file ending in four-byte ids and a one-byte end marker. Cutting 7 bytes
    /// takes the marker, the last id and half of the third, leaving 0 and 5; cutting 5 takes the
    /// marker and the last id. Repeats keep their first position, so 0, 3, 3, 5, 0 becomes 0, 3, 5.
    /// </summary>
    public static TheoryData<string, byte[], int[], string> Damaged => new()
    {
        // why, file, skins kept, what the line says
        { "a skin listed twice", File_(0, 3, 3, 5, 0), [0, 3, 5], "skin 3, 0 more than once" },
        { "ids no skin has", File_(0, 3, 99, -2, 5), [0, 3, 5], "skin 99, -2, which no skin has (0..5)" },
        { "cut inside the third id", File_(0, 5, 2, 4)[..^7], [0, 5], "2 of its 4 skins are whole" },
        { "the end marker lost", File_(0, 5, 2, 4)[..^1], [0, 5, 2, 4], "damaged after its 4 skins" },
        { "cut short with an id twice", File_(0, 5, 5, 4)[..^5], [0, 5], "more than once" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Every_skin_the_file_still_shows_is_kept_and_the_file_is_written_again(string why, byte[] file, int[] kept, string says)
    {
        _ = why;
        File.WriteAllBytes(SavePath, file);
        var save = new SkinSaveFile(SavePath, _log, Skins);

        Assert.Equal(kept, save.LoadSkin());
        // The second load must give the same skins without adding another log line, which the
        // Single check below depends on.
        Assert.Equal(kept, save.LoadSkin());

        var line = Assert.Single(_log.Lines);
        Assert.Contains(says, line.Text, StringComparison.Ordinal);
        Assert.Contains(SavePath + ".bad-1", line.Text, StringComparison.Ordinal);
        Assert.Equal(file, File.ReadAllBytes(SavePath + ".bad-1"));
        // Reads the save path directly, bypassing SkinSaveFile, to show that the rewritten file is
        // whole and needs no more repair.
        var reread = SaveSystem.Read(SavePath);
        Assert.Equal(SaveReadStatus.Loaded, reread.Status);
        Assert.Equal(kept, reread.Save!.skin);
    }

    // The bytes are made in the test, not in the row: two-megabyte rows would be built and
    // serialised at every test discovery.
    [Theory]
    [InlineData("random bytes", 1, 300, false)]
    [InlineData("two megabytes", 2, 2 * 1024 * 1024, false)]
    [InlineData("two megabytes that begin as a save", 3, 2 * 1024 * 1024, true)]
    public void A_file_that_shows_no_skin_is_set_aside_whole_and_skin_0_is_owned(string why, int seed, int length, bool beginsAsSave)
    {
        _ = why;
        // With beginsAsSave the random bytes follow a complete save of skins 0, 1 and 2, yet the
        // expected result is still skin 0 alone.
        byte[] file = beginsAsSave ? [.. File_(0, 1, 2), .. Bytes(seed, length)] : Bytes(seed, length);
        File.WriteAllBytes(SavePath, file);

        Assert.Equal([0], new SkinSaveFile(SavePath, _log, Skins).LoadSkin());
        Assert.Single(_log.Lines);
        Assert.Equal(file, File.ReadAllBytes(SavePath + ".bad-1"));
    }

    [Fact]
    public void The_game_opens_with_the_skins_a_damaged_file_still_shows()
    {
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1),
            files: dir => File.WriteAllBytes(Path.Combine(dir, PreConsts.SaveSkinFileName), File_(0, 4, 4, 77, 2)));

        Assert.Equal([0, 4, 2], GameManager.ins!.LoadSkin());
        // Filters by file name because a whole game may log other lines as well.
        Assert.Single(game.Game.Log.Lines, l => l.Text.Contains(PreConsts.SaveSkinFileName, StringComparison.Ordinal));

        // Saving after the repair must add to the recovered skins, not replace them.
        GameManager.ins!.SaveSkin(5);
        Assert.Equal([0, 4, 2, 5], GameManager.ins!.LoadSkin());
    }

    private static byte[] Bytes(int seed, int count)
    {
        var bytes = new byte[count];
#pragma warning disable RS0030 // A fixed seed gives the same test input on every run; no engine draws from it.
        new Random(seed).NextBytes(bytes);
#pragma warning restore RS0030
        return bytes;
    }
}
