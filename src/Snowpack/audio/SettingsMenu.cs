namespace Snowpack;

/// <summary>
/// The folding settings menu: its main button (the first child of the menu's object) shows the
/// sound and music switches, and hides them on the next press. Each switch stores the player's
/// choice ("savesound", "savemusic": 1 off, 0 on) and carries a mark shown while it is off; the
/// sound manager reads the switches before every sound, and the music switch mutes or restarts
/// the home music at once.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>Seconds of the main button's half turn.</summary>
    public float rotationDuration = 0.25f;

    public Ease rotationEase = Ease.OutBack;

    public Button mainButton = null!;

    /// <summary>The sound switch item; shown only while the menu is expanded.</summary>
    public SceneObject btnSoundOn = null!;

    /// <summary>The music switch item; shown only while the menu is expanded.</summary>
    public SceneObject btnMusicOn = null!;

    /// <summary>The sound switch's off mark.</summary>
    public SceneObject btnSound = null!;

    /// <summary>The music switch's off mark.</summary>
    public SceneObject btnMusic = null!;

    /// <summary>The ghost switch (the best run raced beside the player), when the menu has one.</summary>
    public SceneObject? btnGhostOn;

    /// <summary>The ghost switch's off mark, shown while ghosts are off.</summary>
    public SceneObject? btnGhost;

    public bool isExpanded;

    public Vector2 mainButtonPosition;

    public int itemsCount;

    private Image? _backdrop;
    private Action? _toggle;

    private Image? Backdrop => _backdrop ??= GetComponent<Image>();

    protected override void Start()
    {
        itemsCount = transform.childCount - 1;
        if (Backdrop is { } backdrop)
        {
            backdrop.enabled = false;
        }
        var first = transform.GetChild(0);
        mainButton = first.GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{gameObject.name}': the settings menu's first child '{first.gameObject.name}' must carry its main button.");
        mainButton.AddListener(_toggle ??= ToggleMenu);
        // Drawn last, above the items it folds out.
        first.SetAsLastSibling();
        mainButtonPosition = first.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        btnMusicOn.SetActive(false);
        btnSoundOn.SetActive(false);
        btnMusic.SetActive(Prefs.Of(Engine).SAVEMUCSIC != 0);
        btnSound.SetActive(Prefs.Of(Engine).SAVESOUND != 0);
        btnGhostOn?.SetActive(false);
        btnGhost?.SetActive(!GhostRunner.Enabled(Engine));
    }

    protected override void OnDisable()
    {
        btnMusicOn.SetActive(false);
        btnSoundOn.SetActive(false);
        btnGhostOn?.SetActive(false);
        if (Backdrop is { } backdrop)
        {
            backdrop.enabled = false;
        }
        isExpanded = false;
    }

    protected override void OnDestroy()
    {
        if (_toggle is not null && mainButton is not null)
        {
            mainButton.RemoveListener(_toggle);
        }
    }

    public void ToggleMenu()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
        isExpanded = !isExpanded;
        if (Backdrop is { } backdrop)
        {
            backdrop.enabled = isExpanded;
        }
        btnMusicOn.SetActive(isExpanded);
        btnSoundOn.SetActive(isExpanded);
        btnGhostOn?.SetActive(isExpanded);
        var t = mainButton.transform;
        t.localRotation = Quaternion.Identity;
        t.TweenLocalRotation(new Vector3(0f, 0f, 180f), rotationDuration).SetEase(rotationEase);
    }

    /// <summary>Folds the items away without the half turn (Esc, or the player tapping elsewhere).</summary>
    public void Collapse()
    {
        if (!isExpanded)
        {
            return;
        }
        isExpanded = false;
        btnMusicOn.SetActive(false);
        btnSoundOn.SetActive(false);
        btnGhostOn?.SetActive(false);
        if (Backdrop is { } backdrop)
        {
            backdrop.enabled = false;
        }
    }

    public void OnOffMucsic()
    {
        var sound = SoundManager.instance;
        if (Prefs.Of(Engine).SAVEMUCSIC != 0)
        {
            if (sound is not null)
            {
                sound.audioMusicHome.mute = false;
            }
            Prefs.Of(Engine).SAVEMUCSIC = 0;
            sound?.PlayMusicInHome(sound.homeMusic, 0.35f);
            btnMusic.SetActive(false);
        }
        else
        {
            if (sound is not null)
            {
                sound.audioMusicHome.mute = true;
            }
            btnMusic.SetActive(true);
            Prefs.Of(Engine).SAVEMUCSIC = 1;
        }
    }

    public void OnOffSound()
    {
        if (Prefs.Of(Engine).SAVESOUND != 0)
        {
            btnSound.SetActive(false);
            Prefs.Of(Engine).SAVESOUND = 0;
        }
        else
        {
            btnSound.SetActive(true);
            Prefs.Of(Engine).SAVESOUND = 1;
        }
    }

    /// <summary>Ghosts on or off; stored, and the off mark shows while they are off.</summary>
    public void OnOffGhost()
    {
        var on = !GhostRunner.Enabled(Engine);
        GhostRunner.SetEnabled(Engine, on);
        btnGhost?.SetActive(!on);
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
    }

    public void OnItemClick(int index)
    {
        if (index is not (0 or 1))
        {
            return;
        }
        Log.Info(index == 1 ? "Music" : "Sounds");
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
    }

    /// <summary>Does nothing.</summary>
    public void ResetPositions()
    {
    }
}
