using System.Globalization;

namespace Snowpack;

/// <summary>
/// Builds the level for the stored level index and a fresh player racer, starts a run on the
/// player's tap, and owns the two virtual cameras. Levels are rebuilt without reloading the scene.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    public static GameController? ins
    {
        get => SceneSingletons.Current.Controller;
        set => SceneSingletons.Current.Controller = value;
    }

    /// <summary>The level now built, or none.</summary>
    public LevelManager? levelManager;

    /// <summary>The player now built, or none.</summary>
    public PlayerControler? playerControler;

    /// <summary>Copied from the level's opponents at each build; not read further.</summary>
    public List<EnemyControler> enemyControler = new();

    /// <summary>The index of the level file the current level was built from (−1 before the first build).</summary>
    public int Template { get; private set; } = -1;

    /// <summary>The scene's on-screen joystick, handed to each new player.</summary>
    public FloatingJoystick joystick = null!;

    /// <summary>Follows and looks at the player.</summary>
    public VirtualCamera cam1 = null!;

    /// <summary>Shows another target (a winning opponent).</summary>
    public VirtualCamera cam2 = null!;

    /// <summary>The camera rig's animator, with the flag "enemyWin".</summary>
    public Animator animCam = null!;

    /// <summary>Set as described; read by nothing.</summary>
    public bool checkShowUI;

    public bool inGame;

    private SceneObject? _player;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        // Nothing may reach a destroyed GameController through the static field.
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Start() => CreateMap();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.I))
        {
            Prefs.Of(Engine).LEVEL += 1;
        }
        if (Input.GetKeyDown(Key.O))
        {
            Log.Info(Prefs.Of(Engine).LEVEL.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Destroys the current level and player, then builds the level for the stored index and a new player.</summary>
    public void CreateMap()
    {
        Engine.Services.Get<IRaceObserver>()?.LevelBuilding();
        // The old level and racer leave at once, not at the end of the frame: a level built by a
        // tap steps this frame's physics, and its racers must not meet the old ones standing
        // where they spawn.
        if (levelManager is not null)
        {
            levelManager.gameObject.SetActive(false);
            Destroy(levelManager.gameObject);
            levelManager = null;
        }
        if (_player is not null)
        {
            _player.SetActive(false);
            Destroy(_player);
            _player = null;
            playerControler = null;
        }

        MangaControler.ins!.txt_TapToPlay.SetActive(true);

        var gm = GameManager.ins!;
        var index = ChooseTemplate(Prefs.Of(Engine).LEVEL, gm.maps.Length);
        Template = index;
        var level = Instantiate(gm.maps[index].level, transform.position, Quaternion.Identity);
        levelManager = level.GetComponent<LevelManager>()
            ?? throw new InvalidOperationException($"Level template '{gm.maps[index].level.Name}' has no LevelManager on its root.");

        _player = Instantiate(gm.player, levelManager.posSpawnPlayer.position, Quaternion.Identity);
        playerControler = _player.GetComponent<PlayerControler>();
        var skin = gm.skins[SkinIndex(Prefs.Of(Engine).SKINCURRENT, gm.skins.Length)];
        if (playerControler is not null)
        {
            playerControler._joystick = joystick;
            playerControler.skinnedMeshRenderer.sharedMesh = skin.mesh;
            playerControler.skinnedMeshRenderer.material = skin.material;
        }

        animCam.SetBool(PreConsts.ANIM_TRIGGERENEMYWIN, false);
        cam1.Follow = _player.transform;
        cam1.LookAt = _player.transform;

        enemyControler = new List<EnemyControler>(levelManager.enemys);
    }

    /// <summary>
    /// The stored level's own template while there is one; past the last template (or for an
    /// index no template can have) a uniform draw, made again at every build.
    /// </summary>
    private int ChooseTemplate(int storedLevel, int templates)
    {
        if (templates <= 0)
        {
            throw new InvalidOperationException("GameManager.maps is empty: the game needs at least one level (content/levels/*.json).");
        }
        return storedLevel >= 0 && storedLevel <= templates - 1 ? storedLevel : Random.Range(0, templates);
    }

    private int SkinIndex(int stored, int count)
    {
        if (stored >= 0 && stored < count)
        {
            return stored;
        }
        // Only a damaged store can hold this; wearing the starting skin keeps the game playable.
        Log.Warning($"Stored skin {stored} is not in the skin table (0..{count - 1}); wearing skin 0");
        return 0;
    }

    /// <summary>Starts a run: screens, music, the level-start event, and the run flag.</summary>
    /// <summary>
    /// Seconds from the tap to play during which racers' balls pass through one another: the
    /// racers start side by side and a rival wandering off its spawn must not knock the player
    /// over before the race is under way. From then on every contact counts as ever.
    /// </summary>
    public const float StartGraceSeconds = 3f;

    private double _runStart = double.NegativeInfinity;

    /// <summary>The run began less than <see cref="StartGraceSeconds"/> ago.</summary>
    public bool InStartGrace => inGame && Time.timeAsDouble - _runStart < StartGraceSeconds;

    /// <summary>True while <paramref name="engine"/>'s race is in its start grace.</summary>
    public static bool StartGrace(Engine engine) => ins is { IsDestroyed: false } gc && gc.Engine == engine && gc.InStartGrace;

    public void PlayGame()
    {
        _runStart = Time.timeAsDouble;
        inGame = true;
        GameManager.ins!.activeGame = true;
        Engine.Services.Get<IRaceObserver>()?.RaceStarted();

        var sound = SoundManager.instance;
        if (sound is not null)
        {
            sound.PlayMusicInHome(sound.homeMusic, 0f);
            sound.PlayMusicInGame(sound.ingameMusic, 0.35f);
            sound.PlaySound(sound.clickSound, 1f);
        }

        var screens = MangaControler.ins!;
        screens.SetRenderMode(RenderMode.ScreenSpaceOverlay);
        screens.PaneHome.SetActive(false);
        screens.Panel_ShowLevel.SetActive(false);
        screens.txt_TapToPlay.SetActive(false);
        screens.Ingame.SetActive(true);
        screens.joystick.gameObject.SetActive(true);
        var level = Prefs.Of(Engine).LEVEL;
        screens.levelInGame.text = MangaControler.LevelLabel(level);

        var started = Prefs.Of(Engine).STARTLEVEL;
        Analytics.Log(Engine, PreConsts.LevelEventName(level < started ? PreConsts.PLAY_LEVEL_ : PreConsts.START_LEVEL_, level));
        if (level >= started)
        {
            Prefs.Of(Engine).STARTLEVEL = started + 1;
        }
    }

    /// <summary>Points the second camera at <paramref name="c"/>. Available to authored events.</summary>
    public void changeCam(SceneObject c)
    {
        ArgumentNullException.ThrowIfNull(c);
        cam2.Follow = c.transform;
        cam2.LookAt = c.transform;
        checkShowUI = true;
    }
}
