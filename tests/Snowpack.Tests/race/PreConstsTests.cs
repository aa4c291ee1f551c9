/*
 * Pins the two kinds of name that PreConsts builds: the event name for a level and the path of the
 * skin save file. The path needs a data directory bound to the engine first.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Race;

public sealed class PreConstsTests
{
    /// <summary>
    /// The index counts from 0 and the name from 1. One digit gets two zeros and two digits get
    /// one, but longer numbers still get one: index 99 gives 0100.
    /// </summary>
    [Theory]
    [InlineData(PreConsts.START_LEVEL_, 0, "START_LEVEL_001")]
    [InlineData(PreConsts.START_LEVEL_, 8, "START_LEVEL_009")]
    [InlineData(PreConsts.START_LEVEL_, 9, "START_LEVEL_010")]
    [InlineData(PreConsts.PLAY_LEVEL_, 98, "PLAY_LEVEL_099")]
    [InlineData(PreConsts.START_LEVEL_, 99, "START_LEVEL_0100")]
    [InlineData(PreConsts.WIN_LEVEL_, 99, "WIN_LEVEL_0100")]
    [InlineData(PreConsts.LOSE_LEVEL_, 1233, "LOSE_LEVEL_01234")]
    public void Level_event_names_pad_the_shown_level_number(string prefix, int levelIndex, string expected)
    {
        Assert.Equal(expected, PreConsts.LevelEventName(prefix, levelIndex));
    }
}

public sealed class SaveSkinPathTests
{
    /// <summary>
    /// A trailing slash on the directory must not be doubled.
    /// </summary>
    [Theory]
    [InlineData("/data/snowpack", "/data/snowpack/SaveSkin.quorvex")]
    [InlineData("/data/snowpack/", "/data/snowpack/SaveSkin.quorvex")]
    public void The_save_file_is_the_data_directory_followed_by_SaveSkin_quorvex(string dataDir, string expected)
    {
        var engine = new Engine();
        PreConsts.BindPersistentDataPath(engine, dataDir);

        Assert.Equal(expected, PreConsts.Path_SAVESKIN(engine));
    }
}
