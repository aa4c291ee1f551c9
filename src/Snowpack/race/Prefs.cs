using Snowpack.Platform;

namespace Snowpack;

/// <summary>
/// Typed properties over the persistent store. Each getter reads the store and each setter
/// writes it at once; nothing is cached. The engine flushes the store to disk at the end of the
/// frame, so a setter needs no save call. A missing key reads as 0, 0.0 or the empty string.
/// </summary>
/// <remarks>
/// Bound to one engine: <c>Prefs.Of(Engine).COIN</c> in a component, <c>Prefs.Of(engine)</c>
/// elsewhere. Start-up binds the engine's persistent store; a test binds what it needs.
/// </remarks>
public sealed class Prefs
{
    private Prefs(KeyValueStore store) => Store = store;

    /// <summary>The store the properties read and write.</summary>
    public KeyValueStore Store { get; }

    /// <summary>The values of <paramref name="engine"/>'s store.</summary>
    /// <exception cref="InvalidOperationException">Nothing bound a store to this engine.</exception>
    public static Prefs Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<Prefs>()
            ?? throw new InvalidOperationException("Prefs are not bound to this engine: start-up binds the persistent store (Prefs.Bind(engine, store); tests: Prefs.Bind(engine, new KeyValueStore(null, log))).");
    }

    /// <summary>Makes <paramref name="store"/> the one that <see cref="Of"/> answers for <paramref name="engine"/> (also as its <see cref="KeyValueStore"/> service).</summary>
    public static Prefs Bind(Engine engine, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        var prefs = new Prefs(store);
        engine.Services.Set(prefs);
        engine.Services.Set(store);
        return prefs;
    }

    /// <summary>Zero-based index of the level to play; the player sees this + 1.</summary>
    public int LEVEL
    {
        get => Store.GetInt(PreConsts.LEVEL_L);
        set => Store.SetInt(PreConsts.LEVEL_L, value);
    }

    /// <summary>Number of distinct levels started so far (stored under "START_LEVEL_").</summary>
    public int STARTLEVEL
    {
        get => Store.GetInt(PreConsts.START_LEVEL_);
        set => Store.SetInt(PreConsts.START_LEVEL_, value);
    }

    /// <summary>Index of the worn skin.</summary>
    public int SKINCURRENT
    {
        get => Store.GetInt(PreConsts.SKIN_CURRENT);
        set => Store.SetInt(PreConsts.SKIN_CURRENT, value);
    }

    /// <summary>The coin balance. Only the balance update of GameManager writes it.</summary>
    public int COIN
    {
        get => Store.GetInt(PreConsts.COIN_N);
        set => Store.SetInt(PreConsts.COIN_N, value);
    }

    /// <summary>Seconds left before the lucky wheel can turn again.</summary>
    public float TIMESPIN
    {
        get => Store.GetFloat(PreConsts.TIME_SPIN);
        set => Store.SetFloat(PreConsts.TIME_SPIN, value);
    }

    /// <summary>1 = music off; any other value = on.</summary>
    public int SAVEMUCSIC
    {
        get => Store.GetInt(PreConsts.SAVE_MUCSIC);
        set => Store.SetInt(PreConsts.SAVE_MUCSIC, value);
    }

    /// <summary>1 = sound effects off; any other value = on.</summary>
    public int SAVESOUND
    {
        get => Store.GetInt(PreConsts.SAVE_SOUND);
        set => Store.SetInt(PreConsts.SAVE_SOUND, value);
    }

    /// <summary>The name shown above the player's character.</summary>
    public string SAVENAME
    {
        get => Store.GetString(PreConsts.SAVE_NAME);
        set => Store.SetString(PreConsts.SAVE_NAME, value);
    }
}
