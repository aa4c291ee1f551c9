using System.Globalization;

namespace Snowpack;

/// <summary>
/// The game scene's manager: the frame-rate request, the coin balance and its animated counter,
/// the level and skin tables, the shared run flag, and the lucky-wheel cooldown counter.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    public static GameManager? ins
    {
        get => SceneSingletons.Current.Manager;
        set => SceneSingletons.Current.Manager = value;
    }

    /// <summary>Level templates in level order.</summary>
    public Map[] maps = [];

    public Skin[] skins = [];

    /// <summary>The player's racer; its root carries PlayerControler.</summary>
    public ObjectTemplate player = null!;

    /// <summary>Every opponent adds itself when it starts (the destroyed ones of earlier levels leave it then); nothing reads it.</summary>
    public List<SceneObject> enemy = new();

    /// <summary>True from PlayGame until the finish or a return home; opponents move only while it is set.</summary>
    public bool activeGame;

    /// <summary>Not read.</summary>
    public Transform? posLevel;

    public float timeTotalSpin = 20f;

    public float countTimeSpin;

    /// <summary>Not read.</summary>
    public int timeShowAds = 30;

    private SkinSaveFile? _saveFile;

    /// <summary>The owned-skins file, at <see cref="PreConsts.Path_SAVESKIN"/> unless start-up or a test gives another.</summary>
    public SkinSaveFile SaveFile
    {
        get => _saveFile ??= new SkinSaveFile(PreConsts.Path_SAVESKIN(Engine), Log, skins.Length > 0 ? skins.Length : null);
        set => _saveFile = value;
    }

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        // Nothing may reach a destroyed GameManager through the static field.
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Start()
    {
        Time.targetFrameRate = 60;
        countTimeSpin = StoredCooldown();
        if (countTimeSpin > 0f)
        {
            StartCountTime();
        }
    }

    /// <summary>
    /// The stored cooldown, never longer than a whole one: a value past the full length (a changed
    /// clock, a damaged or hand-edited store) or no number at all would otherwise lock the wheel.
    /// </summary>
    private float StoredCooldown()
    {
        var stored = Prefs.Of(Engine).TIMESPIN;
        if (float.IsFinite(stored) && stored <= timeTotalSpin)
        {
            return stored;
        }
        Log.Warning($"Stored wheel cooldown {stored.ToString(CultureInfo.InvariantCulture)} is not within 0..{timeTotalSpin.ToString(CultureInfo.InvariantCulture)} s; it resumes from the full length");
        Prefs.Of(Engine).TIMESPIN = timeTotalSpin;
        return timeTotalSpin;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T))
        {
            foreach (var id in LoadSkin())
            {
                Log.Info(id.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Adds (or takes) coins, stores the balance at once and animates the coin label towards it.</summary>
    public void UpdateCoin(bool _isPlus, int _coin)
    {
        // Worked in 64 bits and held to the store's range, so a gain at the top never wraps negative.
        var balance = (int)Math.Clamp(_isPlus ? (long)Prefs.Of(Engine).COIN + _coin : (long)Prefs.Of(Engine).COIN - _coin, int.MinValue, int.MaxValue);
        Prefs.Of(Engine).COIN = balance;
        StartRoutine(CountCoin((double)balance - _coin));
    }

    /// <summary>
    /// Eases the shown value a tenth of the way to the stored balance every frame, re-reading the
    /// balance each step so overlapping counters all settle on it; ends on the step that shows it.
    /// A double, not a float: a float's tenth-steps round to nothing above 2^21 and never land.
    /// </summary>
    private IEnumerator<Wait> CountCoin(double shownValue)
    {
        while (true)
        {
            var balance = Prefs.Of(Engine).COIN;
            shownValue += (balance - shownValue) * 0.1;
            var shown = (long)Math.Round(shownValue, MidpointRounding.ToEven);
            if (MangaControler.ins?.valueCoin is { } label)
            {
                label.text = shown.ToString(CultureInfo.InvariantCulture);
            }
            if (shown == balance)
            {
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Loads the loading scene. Not called by game code.</summary>
    public void NextNewLevel() => Engine.LoadScene(0);

    /// <summary>Advances the debug loader's level. Not called by game code.</summary>
    public void UpdateLevel() => InfoPlayer.levelNow++;

    /// <summary>Does nothing.</summary>
    public void LoadLevel()
    {
    }

    private RoutineHandle _countdown;

    /// <summary>
    /// Starts the cooldown countdown. One still running (it runs a step past zero) is stopped
    /// first: two would take two seconds off every second.
    /// </summary>
    public void StartCountTime()
    {
        if (Engine.Routines.IsRunning(_countdown))
        {
            StopRoutine(_countdown);
        }
        _countdown = StartRoutine(CountTime());
    }

    private IEnumerator<Wait> CountTime()
    {
        while (countTimeSpin >= 0f)
        {
            countTimeSpin -= 1f;
            Prefs.Of(Engine).TIMESPIN = countTimeSpin;
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>The owned skins from the save file (empty on a fresh install).</summary>
    public List<int> LoadSkin() => SaveFile.LoadSkin();

    /// <summary>Makes a skin owned in the save file; false (with a log line) when the file could not be written.</summary>
    public bool SaveSkin(int idSkin) => SaveFile.SaveSkin(idSkin);

    protected override void OnApplicationPause(bool paused) => Prefs.Of(Engine).Store.SetFloat(PreConsts.ANIM_FLOATTIMESPIN, countTimeSpin);

    protected override void OnApplicationQuit() => Prefs.Of(Engine).Store.SetFloat(PreConsts.ANIM_FLOATTIMESPIN, countTimeSpin);
}
