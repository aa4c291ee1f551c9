using System.Globalization;

namespace Snowpack;

/// <summary>
/// The game's fixed vocabulary: store keys, tags, animation names and analytics names. Every
/// other component quotes these instead of repeating the text.
/// </summary>
public static class PreConsts
{
    public const string LEVEL_L = "level";
    /// <summary>Not a key: the first-attempt counter is stored under <see cref="START_LEVEL_"/>.</summary>
    public const string START_LEVEL_L = "start_level_l";

    public const string TAG_ENEMY = "enemy";
    public const string TAG_PIG = "Pig";
    public const string TAG_WALL = "wall";
    public const string TAG_CHARACTER = "Character";
    public const string TAG_SNOWBALL = "SnowBall";
    public const string TAG_BOXSPEEDREWARDS = "BoxSpeedRewards";
    /// <summary>Only probed for existence as a store key; the balance itself is under <see cref="COIN_N"/>.</summary>
    public const string TAG_COINPLAYER = "CoinPlayer";
    public const string TAG_MINE = "Mine";

    public const string ANIM_ISPUSH = "isPush";
    public const string ANIM_ROLL = "Roll";
    public const string ANIM_PUSH = "Push";
    public const string ANIM_FLY = "Fly";
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_JUMP = "Jump";
    public const string ANIM_WIN = "Win";
    public const string ANIM_ELEVATOR = "Elevator";
    public const string ANIM_BRIGE_LONG = "BrigeLong";
    public const string ANIM_FALL = "Fall";
    public const string ANIM_SNOWBOARD = "SnowBoard";
    public const string ANIM_SKATING = "Skating";
    public const string ANIM_SKIING = "Skiing";
    /// <summary>Also the store key (a float) that the wheel cooldown is copied to on pause and quit.</summary>
    public const string ANIM_FLOATTIMESPIN = "countTimeSpin";
    /// <summary>Flag of the camera rig's animator: an opponent has won.</summary>
    public const string ANIM_TRIGGERENEMYWIN = "enemyWin";

    public const string SKIN_CURRENT = "skin_current";
    public const string COIN_N = "coin";
    public const string SAVE_MUCSIC = "savemusic";
    public const string SAVE_SOUND = "savesound";
    public const string SAVE_NAME = "Save_Name";

    public const string PLAY_LEVEL_ = "PLAY_LEVEL_";
    /// <summary>Analytics prefix, and also the store key of the first-attempt counter.</summary>
    public const string START_LEVEL_ = "START_LEVEL_";
    public const string WIN_LEVEL_ = "WIN_LEVEL_";
    public const string LOSE_LEVEL_ = "LOSE_LEVEL_";
    public const string INTER_AD_SHOW = "INTER_AD_SHOW";
    public const string VIDEO_REWARD_AD_SHOW = "VIDEO_REWARD_AD_SHOW";

    public const int TimeDelayShowAds = 0;

    /// <summary>Store key of the lucky-wheel cooldown (seconds left, a float).</summary>
    public static readonly string TIME_SPIN = "time_spin";

    public const string SaveSkinFileName = "SaveSkin.quorvex";

    /// <summary>
    /// <paramref name="engine"/>'s persistent-data directory. The data directory is only known once
    /// the command line and environment are read, so start-up binds it (and tests point it at a
    /// scratch folder) before anything reads <see cref="Path_SAVESKIN"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">Read before start-up bound it.</exception>
    public static string PersistentDataPath(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<PersistentData>()?.Path
            ?? throw new InvalidOperationException("PreConsts.PersistentDataPath is not bound to this engine: start-up binds it to the data directory (PreConsts.BindPersistentDataPath) before the save file is used.");
    }

    public static void BindPersistentDataPath(Engine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(path);
        engine.Services.Set(new PersistentData(path));
    }

    /// <summary>The owned-skins save file: the persistent-data directory followed by "/SaveSkin.quorvex".</summary>
    public static string Path_SAVESKIN(Engine engine) => PersistentDataPath(engine).TrimEnd('/', '\\') + "/" + SaveSkinFileName;

    private sealed record PersistentData(string Path);

    /// <summary>
    /// The analytics name for a level event: the prefix, "00" when the stored level index is at
    /// most 8 and "0" otherwise, then the level number the player sees (index + 1). So levels 1-99
    /// read with three digits and level 100 on keeps one leading zero (WIN_LEVEL_0100).
    /// </summary>
    public static string LevelEventName(string prefix, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var pad = levelIndex <= 8 ? "00" : "0";
        var shown = (long)levelIndex + 1;
        return prefix + pad + shown.ToString(CultureInfo.InvariantCulture);
    }
}
