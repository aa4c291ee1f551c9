using Snowpack.Platform;

namespace Snowpack;

/// <summary>
/// Keeps a few player values in static fields, read from the store when the game scene wakes.
/// <see cref="levelPlayer"/> is not refreshed when a win writes "LevelPlayer", so every win until
/// the next scene load writes the same value: the value read at wake + 1.
/// </summary>
public sealed class InfoPlayer : Component
{
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static int levelPlayer;
    [ThreadStatic]
    public static int levelNow;
    [ThreadStatic]
    public static int skinPlayer;
    [ThreadStatic]
    public static int coinPlayer;
    [ThreadStatic]
    public static int levelHighest;
    [ThreadStatic]
    public static int skinCurrent;

    public static readonly string EventPlayLevel = "PLAY_LEVEL_";
    public static readonly string EventStart = "EVENT_START_";
    public static readonly string REWARDCOIN_X2_WIN = "COINX2_REWARD_COMPLETE";
    public static readonly string REWARDCOIN_SHOP = "COIN_SHOP_REWARD_COMPLETE";
    public static readonly string SKIPLEVEL = "SKIP_LEVEL_REWARD_";
    public static readonly string HINTREWARD = "HINT_REWARD_COMPLETE_";
    public static readonly string COLLECTSTARREWARD = "COLLECTSTAR_REWARD_COMPLETE_";
    public static readonly string LOSESKIPREWARD = "LOSE_REWARD_SKIP_";

    public const string LevelPlayers = "LevelPlayer";
    public const string skinCurr = "skinCurr";
    public const string LevelHighests = "LevelHighest";
    public const string LevelNows = "LevelNow";
    public const string SkinPlayers = "SkinPlayer";
    public const string CoinPlayers = "CoinPlayer";
    public const string VIDEO_REWARD_AD_SHOW = "VIDEO_REWARD_AD_SHOW";
    public const string SHOW_INTER = "SHOW_INTER_";
    public const string winLevel = "WIN_LEVEL_";
    public const string loseLevel = "LOSE_LEVEL_";
    public const string starLevel = "START_LEVEL_";
    public const string playLevel = "PLAY_LEVEL_";
    public const string Skin = "Skin";

    /// <summary>Called by the screen flow when a level is won: stores the win counter read at wake + 1.</summary>
    public static void RecordWin(Engine engine) => Prefs.Of(engine).Store.SetInt(LevelPlayers, levelPlayer + 1);

    protected override void Awake()
    {
        var store = Prefs.Of(Engine).Store;
        levelPlayer = store.GetInt(LevelPlayers, 1);
        levelHighest = store.GetInt(LevelHighests, 0);
        skinPlayer = store.GetInt(SkinPlayers, 0);
    }
}
