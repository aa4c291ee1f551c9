using Snowpack.Platform;

namespace Snowpack;

/// <summary>
/// Typed properties over the persistent store. Each getter reads the store and each setter
/// writes it at once; nothing is cached. The engine flushes the store to disk at the end of the
/// frame, so a setter needs no save call. A missing key reads as 0, 0.0 or the empty string.
/// </summary>
public static class Prefs
{
    private static KeyValueStore? _store;

    /// <summary>The store the properties read and write. The engine binds it at start-up; tests bind a fresh memory store.</summary>
    /// <exception cref="InvalidOperationException">Read before anything bound a store.</exception>
    public static KeyValueStore Store
    {
        get => _store ?? throw new InvalidOperationException("Prefs.Store is not bound: the engine binds the persistent store at start-up (tests: Prefs.Store = new KeyValueStore(null, log)).");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _store = value;
        }
    }

    /// <summary>Zero-based index of the level to play; the player sees this + 1.</summary>
    public static int LEVEL
    {
        get => Store.GetInt(PreConsts.LEVEL_L);
        set => Store.SetInt(PreConsts.LEVEL_L, value);
    }

    /// <summary>Number of distinct levels started so far (stored under "START_LEVEL_").</summary>
    public static int STARTLEVEL
    {
        get => Store.GetInt(PreConsts.START_LEVEL_);
        set => Store.SetInt(PreConsts.START_LEVEL_, value);
    }

    /// <summary>Index of the worn skin.</summary>
    public static int SKINCURRENT
    {
        get => Store.GetInt(PreConsts.SKIN_CURRENT);
        set => Store.SetInt(PreConsts.SKIN_CURRENT, value);
    }

    /// <summary>The coin balance. Only the balance update of GameManager writes it.</summary>
    public static int COIN
    {
        get => Store.GetInt(PreConsts.COIN_N);
        set => Store.SetInt(PreConsts.COIN_N, value);
    }

    /// <summary>Seconds left before the lucky wheel can turn again.</summary>
    public static float TIMESPIN
    {
        get => Store.GetFloat(PreConsts.TIME_SPIN);
        set => Store.SetFloat(PreConsts.TIME_SPIN, value);
    }

    /// <summary>1 = music off; any other value = on.</summary>
    public static int SAVEMUCSIC
    {
        get => Store.GetInt(PreConsts.SAVE_MUCSIC);
        set => Store.SetInt(PreConsts.SAVE_MUCSIC, value);
    }

    /// <summary>1 = sound effects off; any other value = on.</summary>
    public static int SAVESOUND
    {
        get => Store.GetInt(PreConsts.SAVE_SOUND);
        set => Store.SetInt(PreConsts.SAVE_SOUND, value);
    }

    /// <summary>The name shown above the player's character.</summary>
    public static string SAVENAME
    {
        get => Store.GetString(PreConsts.SAVE_NAME);
        set => Store.SetString(PreConsts.SAVE_NAME, value);
    }
}
