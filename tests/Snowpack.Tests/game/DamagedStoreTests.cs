/*
 * Starts the game on stored preferences that are damaged, at the edge of their range or oversized,
 * and checks what the home screen shows. The files callback writes raw bytes or text into the data
 * directory before the game starts, while the stored callback sets values through the store. The
 * damage table also checks the log, the copy set aside and the rewritten file. The level is stored
 * counting from zero and shown one higher, so a stored 11 reads "Level 12" and a missing one
 * "Level 1".
 */
using System.Text;
using Snowpack.Platform;

namespace Snowpack.Tests.Game;

/// <summary>A damaged or hand-edited prefs.json at launch: the game starts, shows what could be kept, and says once what it dropped.</summary>
public sealed class DamagedStoreTests
{
    /// <summary>
    /// An entry that cannot be used costs only itself: 2147483648 is one past the largest int, so
    /// the coins fall to 0 while the level survives. In the file that breaks off, the coins and
    /// level completed before the break are kept.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Files => new()
    {
        // why, prefs.json, level label, coins, the entry the log line names
        { "a word for the coins", """{"ints":{"level":11,"coin":"lots"}}""", "Level 12", "0", "\"coin\"" },
        { "cut off after the level", """{"ints":{"coin":2400,"level":11,"skin_cu""", "Level 12", "2400", "breaks off" },
        { "a negative level", """{"ints":{"level":-4,"coin":2400}}""", "Level 1", "2400", "\"level\"" },
        { "the largest level", """{"ints":{"level":2147483647,"coin":2400}}""", "Level 1", "2400", "\"level\"" },
        { "coins past the integer range", """{"ints":{"level":11,"coin":2147483648}}""", "Level 12", "0", "\"coin\"" },
        { "a best time of a level file that does not exist", """{"ints":{"level":11,"coin":2400},"floats":{"bestTime.level500":30}}""", "Level 12", "2400", "\"bestTime.level500\"" },
        { "random bytes", "\u0013\u00d7\u0091{\u0000\u00ff", "Level 1", "0", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_with_every_entry_that_reads_and_one_line_saying_what_it_dropped(string why, string prefs, string level, string coins, string named)
    {
        _ = why;
        // Latin-1 turns each character up to U+00FF into the one byte of the same value, so the
        // random row reaches the disk exactly as written; UTF-8 would make two bytes of U+00D7.
        var bytes = Encoding.Latin1.GetBytes(prefs);
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1), files: dir => File.WriteAllBytes(Path.Combine(dir, KeyValueStore.FileName), bytes));

        Assert.Equal(level, game.Screens.level.text);
        Assert.Equal(coins, game.Screens.valueCoin.text);
        var line = Assert.Single(game.Game.Log.Lines, l => l.Text.Contains(KeyValueStore.FileName, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(named, line.Text, StringComparison.Ordinal);
        // The damaged file is set aside byte for byte under a numbered name, so nothing the user
        // had is lost when the store writes anew.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(game.DataDir, KeyValueStore.FileName + AtomicFile.AsideSuffix + "1")));
        // What was kept is on disk again, clean.
        game.Prefs.Store.WaitForWrites();
        // A fresh log and a second store with the same ranges stand for the next launch: an empty
        // log means the rewritten file no longer holds anything to report.
        var log = new Log();
        var reread = new KeyValueStore(Path.Combine(game.DataDir, KeyValueStore.FileName), log, StoredRanges.Create());
        Assert.Equal(level, MangaControler.LevelLabel(reread.GetInt(PreConsts.LEVEL_L)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_is_read_like_the_level_files_read_it()
    {
        // EF BB BF is the UTF-8 byte order mark, put in front of otherwise valid JSON. It must not
        // count as damage, hence no error line.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"ints":{"level":11,"coin":2400}}""")];
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1), files: dir => File.WriteAllBytes(Path.Combine(dir, KeyValueStore.FileName), bytes));

        Assert.Equal("Level 12", game.Screens.level.text);
        Assert.Equal("2400", game.Screens.valueCoin.text);
        Assert.DoesNotContain(game.Game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Coins_at_the_top_of_the_range_stay_there_after_a_gain()
    {
        using var game = TestGame.AtHome(stored: s => s.SetInt(PreConsts.COIN_N, int.MaxValue), content: TestGame.FixtureContent(1));

        // Plain int arithmetic would wrap 2147483647 + 200 to -2147483449; the gain must stop at
        // the maximum instead.
        GameManager.ins!.UpdateCoin(true, 200);
        game.RunFor(3f);

        Assert.Equal(int.MaxValue, game.Prefs.COIN);
        Assert.Equal("2147483647", game.Screens.valueCoin.text);
    }

    [Fact]
    public void The_highest_level_the_store_keeps_advances_no_further_and_never_wraps()
    {
        using var game = TestGame.AtHome(stored: s => s.SetInt(PreConsts.LEVEL_L, StoredRanges.MaxLevel), content: TestGame.FixtureContent(1));

        // The store limits the value as it is set, so adding one at the maximum leaves it
        // unchanged. The label, one higher than the stored number, stays at "Level 1000000".
        game.Prefs.LEVEL += 1;
        game.Screens.UpdateLevel();

        Assert.Equal(StoredRanges.MaxLevel, game.Prefs.LEVEL);
        Assert.Equal("Level 1000000", game.Screens.level.text);
    }

    [Fact]
    public void A_huge_stored_name_is_cut_to_the_name_box_limit()
    {
        var name = new string('W', 100_000);
        using var game = TestGame.AtHome(content: TestGame.FixtureContent(1),
            files: dir => File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), "{\"strings\":{\"Save_Name\":\"" + name + "\"}}"));

        // The first characters are kept and the rest dropped; the name is shortened, not replaced
        // by the default.
        Assert.Equal(name[..StoredRanges.NameCharacterLimit], game.Screens.txtName.text);
    }

    /// <summary>
    /// A stored 5000 is cut to the 20 seconds a free spin starts with, 1e30 is not kept and leaves
    /// 0, and 12 is in range and stays.
    /// </summary>
    [Theory]
    [InlineData(5000f, 20f)]
    [InlineData(1e30f, 0f)]
    [InlineData(12f, 12f)]
    public void A_stored_wheel_cooldown_is_never_longer_than_a_free_spin_starts(float stored, float left)
    {
        // With three dollar signs only triple braces interpolate, so the JSON braces stay literal:
        // 5000 gives {"floats":{"time_spin":5000}}. The invariant culture keeps the number valid
        // JSON on any machine.
        var file = string.Create(System.Globalization.CultureInfo.InvariantCulture, $$$"""{"floats":{"time_spin":{{{stored}}}}}""");
        using var game = TestGame.Start(content: TestGame.FixtureContent(1), files: dir => File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), file));
        game.UntilHome();

        // The cooldown runs down while the game loads, so up to 2 seconds less than the starting
        // value is accepted, but never more.
        Assert.InRange(GameManager.ins!.countTimeSpin, left - 2f, left);
    }
}
