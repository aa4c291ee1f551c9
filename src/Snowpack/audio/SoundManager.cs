namespace Snowpack;

/// <summary>
/// The one way the game plays sound: effects as one-shots on <see cref="audioSource"/>, the
/// two music beds and the movement loop on their own looping sources. Every play first asks
/// the stored switch ("savesound" for effects and the movement loop, "savemusic" for music):
/// exactly 1 is off, anything else on. Switching off stops nothing already sounding.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    [ThreadStatic]
    public static SoundManager? instance;

    public AudioSource audioSource = null!;
    public AudioSource audioMusicInGame = null!;
    public AudioSource audioMove = null!;
    public AudioSource audioMusicHome = null!;

    public AudioClip clickSound = null!;
    public AudioClip loseSound = null!;
    public AudioClip winSound = null!;
    public AudioClip spin = null!;
    public AudioClip homeMusic = null!;
    public AudioClip ingameMusic = null!;
    public AudioClip coinSound = null!;
    public AudioClip hitSound = null!;
    public AudioClip walkSound = null!;
    public AudioClip collectCoinSound = null!;
    public AudioClip skateSound = null!;
    public AudioClip spinShopSound = null!;
    public AudioClip spinSound = null!;
    public AudioClip cheerSound = null!;
    public AudioClip rollSnowSound = null!;

    public int sound;
    public int music;
    public bool checkWalk;
    public bool checkRoad;

    /// <summary>
    /// Builds the sound manager's object: four sources (effects, in-game music, movement loop,
    /// home music) and every clip, synthesised from the game's recipes. The object survives
    /// scene loads once it has started.
    /// </summary>
    public static SoundManager CreateObject(Engine engine)
    {
        var obj = engine.CreateObject("SoundManager");
        var effects = obj.AddComponent<AudioSource>();
        var inGame = obj.AddComponent<AudioSource>();
        var move = obj.AddComponent<AudioSource>();
        var home = obj.AddComponent<AudioSource>();
        var manager = obj.AddComponent<SoundManager>();
        manager.audioSource = effects;
        manager.audioMusicInGame = inGame;
        manager.audioMove = move;
        manager.audioMusicHome = home;
        GameClips.Shared.FillInto(manager);
        return manager;
    }

    private bool SoundOff => Prefs.Of(Engine).SAVESOUND == 1;

    private bool MusicOff => Prefs.Of(Engine).SAVEMUCSIC == 1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start() => gameObject.PersistAcrossScenes = true;

    /// <summary>A one-shot effect; the source's volume then applies to every one-shot still sounding on it.</summary>
    public void PlaySound(AudioClip c, float volume)
    {
        if (SoundOff)
        {
            return;
        }
        audioSource.clip = c;
        audioSource.PlayOneShot(c);
        audioSource.volume = volume;
    }

    /// <summary>Starts <paramref name="c"/> from the beginning on the home-music source, looping. Volume 0 keeps it playing silently.</summary>
    public void PlayMusicInHome(AudioClip c, float volume)
    {
        if (MusicOff)
        {
            return;
        }
        PlayLooped(audioMusicHome, c, volume);
    }

    public void PlayMusicInGame(AudioClip c, float volume)
    {
        if (MusicOff)
        {
            return;
        }
        PlayLooped(audioMusicInGame, c, volume);
    }

    /// <summary>The movement loop; an effect, so the sound switch gates it.</summary>
    public void PlayMovePlayer(AudioClip c, float volume)
    {
        if (SoundOff)
        {
            return;
        }
        PlayLooped(audioMove, c, volume);
    }

    public void StopMoveMucsic() => audioMove.Stop();

    public void StopMusicInGame() => audioMusicInGame.Stop();

    public void StopMusicHome() => audioMusicHome.Stop();

    /// <summary>A rewarded video; on success the next one is requested. Nothing else is granted.</summary>
    public void ShowQC() =>
        ManagerAds.ins?.ShowRewarded(rewarded =>
        {
            if (rewarded)
            {
                ManagerAds.ins?.LoadRewardedAd();
            }
        });

    public void LoadScene()
    {
    }

    private static void PlayLooped(AudioSource source, AudioClip c, float volume)
    {
        source.clip = c;
        source.Play();
        source.volume = volume;
        source.loop = true;
    }
}
