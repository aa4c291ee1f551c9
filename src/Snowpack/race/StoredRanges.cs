using Snowpack.Platform;

namespace Snowpack;

/// <summary>
/// The kinds and sane ranges of the stored values. A value outside them can only come from a
/// damaged or hand-edited file; the store drops it when reading (the default takes its place)
/// and holds every later write to the range, so a level or a counter at the top never wraps.
/// </summary>
public static class StoredRanges
{
    /// <summary>Far past any level a player reaches, and small enough that level + 1 fits in an int and the HUD.</summary>
    public const int MaxLevel = 999_999;

    /// <summary>The name box's own limit; the typing limit and a stored name are held to it alike.</summary>
    public const int NameCharacterLimit = 14;

    /// <summary>
    /// Seconds of wheel cooldown beyond which a stored value is damage. The countdown ends at −1
    /// (it steps once more after reaching 0), so −1 is a value the game writes.
    /// </summary>
    public const float MaxWheelCooldown = 24f * 60f * 60f;

    /// <summary>
    /// The schema; with <paramref name="levelFiles"/> (the shipped level files) a best time is
    /// held to one per file, and one kept for any other level number is damage.
    /// </summary>
    public static StoreSchema Create(int? levelFiles = null) => WithBestTimes(new StoreSchema(), levelFiles)
        .Int(PreConsts.LEVEL_L, 0, MaxLevel)
        .Int(PreConsts.START_LEVEL_, 0, MaxLevel + 1)
        .Int(PreConsts.SKIN_CURRENT, 0, int.MaxValue)
        .Int(PreConsts.COIN_N, 0, int.MaxValue)
        .Float(PreConsts.TIME_SPIN, -1f, MaxWheelCooldown)
        .Float(PreConsts.ANIM_FLOATTIMESPIN, -1f, MaxWheelCooldown)
        .Int(PreConsts.SAVE_MUCSIC, int.MinValue, int.MaxValue)
        .Int(PreConsts.SAVE_SOUND, int.MinValue, int.MaxValue)
        .String(PreConsts.SAVE_NAME, NameCharacterLimit)
        .Int(InfoPlayer.LevelPlayers, 0, MaxLevel + 1)
        .Int(InfoPlayer.LevelHighests, 0, MaxLevel + 1)
        .Int(InfoPlayer.SkinPlayers, 0, int.MaxValue)
        .Int(GhostRunner.SwitchKey, 0, 1)
        .Int(FirstMeetingHints.KeyOf(HintKind.Road), 0, 1)
        .Int(FirstMeetingHints.KeyOf(HintKind.Sling), 0, 1)
        .Int(FirstMeetingHints.KeyOf(HintKind.Railway), 0, 1)
        .Int(FirstMeetingHints.KeyOf(HintKind.Bridge), 0, 1)
        .Int(FirstMeetingHints.KeyOf(HintKind.Pig), 0, 1)
        .Int(FirstMeetingHints.KeyOf(HintKind.Boost), 0, 1)
        // A win, a purchase, a name change, a switch and a hint seen reach the disk in their
        // frame; the wheel's cooldown, ticking every second, within the store's write interval.
        .WriteAtOnce(PreConsts.LEVEL_L, PreConsts.START_LEVEL_, PreConsts.SKIN_CURRENT, PreConsts.COIN_N, PreConsts.SAVE_NAME,
            PreConsts.SAVE_MUCSIC, PreConsts.SAVE_SOUND,
            InfoPlayer.LevelPlayers, InfoPlayer.LevelHighests, InfoPlayer.SkinPlayers)
        .WriteAtOnce([.. Enum.GetValues<HintKind>().Select(FirstMeetingHints.KeyOf)]);

    private static StoreSchema WithBestTimes(StoreSchema schema, int? levelFiles) =>
        levelFiles is { } count ? schema.NumberedFloats(RaceOutcome.KeyPrefix, count, 0f, RaceOutcome.MaxSeconds) : schema;
}
