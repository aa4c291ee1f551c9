namespace Snowpack;

/// <summary>
/// The race's pause and its "go home?" question. Esc or a gamepad's Start during a race stops
/// game time and shows the PAUSED panel (resume, home, the sound and music switches); Esc, B or
/// Start again resumes. The race's HOME button, and the panel's, ask first: only the answer
/// "home" runs the in-game HOME (<see cref="InGameHome.Press"/>). The time scale in force before
/// the pause comes back afterwards, by the same rule as a lost window focus, so a pause this
/// panel ends never lifts another. Game time stops and starts in the panel's own Update, whether
/// a key, a tap or a replayed press asked, so a recorded race plays back to the bit. It lives on
/// the in-game display, so it listens only during a run.
/// </summary>
public sealed class PausePanel : Component
{
    /// <summary>The PAUSED overlay.</summary>
    public SceneObject panel = null!;

    /// <summary>The question before a race is thrown away.</summary>
    public SceneObject confirm = null!;

    /// <summary>The switches' off marks, shown while sound or music is off.</summary>
    public SceneObject soundOff = null!;

    public SceneObject musicOff = null!;

    private FocusPause? _hold;
    // What the player asked for; game time follows it in Update.
    private bool _paused;
    private int _changedFrame = -1;
    private bool _askedFromPanel;
    private bool _musicWasMuted;
    private bool _moveWasMuted;

    /// <summary>True while the race is held by this panel or its question.</summary>
    public bool IsPaused => _paused;

    public bool IsAsking => IsPaused && confirm.activeSelf;

    /// <summary>
    /// A race is underway and nothing else holds or covers it: not decided yet, no speed offer,
    /// no advertisement, no sign-in screen, game time running.
    /// </summary>
    public bool CanPause =>
        GameController.ins is { inGame: true }
        && GameManager.ins is { activeGame: true }
        && !InGameHome.WinUnderway
        && Time.timeScale > 0f
        && MangaControler.ins is { } screens && !screens.popSpeed.activeSelf
        && Engine.Services.Get<IAdOverlay>() is not { CurrentAd: not null }
        && Engine.Services.Get<ISignInOverlay>() is not { SignInVisible: true };

    protected override void Awake() => _hold = new FocusPause(Engine, tellsComponents: false);

    protected override void Update()
    {
        // The frame that opened or closed the panel has had its key: the navigator reads Esc
        // before the components do, and the same press must not open what it just closed.
        if (Time.frameCount != _changedFrame)
        {
            if (_paused)
            {
                if (Input.GetPadButtonDown(PadButton.Start))
                {
                    Back();
                }
            }
            else if ((Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.Start)) && CanPause)
            {
                Pause();
            }
        }
        FollowTime();
    }

    /// <summary>Game time follows the panel: held while paused (every frame, so a scale set meanwhile is the one to return to), else given back.</summary>
    private void FollowTime()
    {
        if (_paused)
        {
            _hold!.Update(false);
        }
        else if (_hold is { IsPaused: true } hold)
        {
            hold.Update(true);
        }
    }

    protected override void OnDisable()
    {
        // The run ended under the panel (a rebuilt level, a scene load): give the time back.
        if (IsPaused)
        {
            Release(carryOn: false);
        }
        FollowTime();
    }

    /// <summary>Stops the race and shows the PAUSED panel.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause)
        {
            return;
        }
        Hold();
        ShowPanel();
    }

    /// <summary>Closes the panel (or the question) and the race goes on as it was.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        Click();
        Release(carryOn: true);
    }

    /// <summary>
    /// HOME during a race: asks before the race is thrown away. When there is no race left to
    /// lose (it is decided, or over), the in-game HOME runs at once as it always has.
    /// </summary>
    public void AskHome()
    {
        if (!IsPaused && !CanPause)
        {
            InGameHome.Press();
            return;
        }
        Click();
        _askedFromPanel = IsPaused;
        if (!IsPaused)
        {
            Hold();
        }
        panel.SetActive(false);
        confirm.SetActive(true);
        _changedFrame = Time.frameCount;
    }

    /// <summary>"Keep racing": back to the PAUSED panel it was asked from, else straight back to the race.</summary>
    public void KeepRacing()
    {
        if (!IsPaused)
        {
            return;
        }
        if (_askedFromPanel)
        {
            Click();
            ShowPanel();
            return;
        }
        Resume();
    }

    /// <summary>The player said home: the race's time comes back first, then the in-game HOME runs.</summary>
    public void LeaveRace()
    {
        if (!IsPaused)
        {
            return;
        }
        Release(carryOn: false);
        FollowTime();
        InGameHome.Press();
    }

    /// <summary>Esc, B or Start while held: the question goes back a step, the panel resumes.</summary>
    public void Back()
    {
        if (IsAsking)
        {
            KeepRacing();
        }
        else
        {
            Resume();
        }
    }

    public void OnOffSound()
    {
        var prefs = Prefs.Of(Engine);
        prefs.SAVESOUND = prefs.SAVESOUND != 0 ? 0 : 1;
        soundOff.SetActive(prefs.SAVESOUND != 0);
        Click();
    }

    public void OnOffMusic()
    {
        var prefs = Prefs.Of(Engine);
        prefs.SAVEMUCSIC = prefs.SAVEMUCSIC != 0 ? 0 : 1;
        musicOff.SetActive(prefs.SAVEMUCSIC != 0);
        Click();
    }

    private void Hold()
    {
        _paused = true;
        // The race falls silent while it waits, as it does behind the speed offer.
        if (SoundManager.instance is { } sound)
        {
            _musicWasMuted = sound.audioMusicInGame.mute;
            _moveWasMuted = sound.audioMove.mute;
            sound.audioMusicInGame.mute = true;
            sound.audioMove.mute = true;
        }
    }

    private void ShowPanel()
    {
        var prefs = Prefs.Of(Engine);
        soundOff.SetActive(prefs.SAVESOUND != 0);
        musicOff.SetActive(prefs.SAVEMUCSIC != 0);
        confirm.SetActive(false);
        panel.SetActive(true);
        _changedFrame = Time.frameCount;
    }

    /// <param name="carryOn">The race goes on: the switches changed while paused take effect on its sounds.</param>
    private void Release(bool carryOn)
    {
        _paused = false;
        panel.SetActive(false);
        confirm.SetActive(false);
        _changedFrame = Time.frameCount;
        if (SoundManager.instance is not { } sound)
        {
            return;
        }
        sound.audioMusicInGame.mute = _musicWasMuted;
        sound.audioMove.mute = _moveWasMuted;
        if (!carryOn)
        {
            return;
        }
        var prefs = Prefs.Of(Engine);
        if (prefs.SAVESOUND != 0)
        {
            sound.StopMoveMucsic();
        }
        if (prefs.SAVEMUCSIC != 0)
        {
            sound.StopMusicInGame();
        }
        else if (!sound.audioMusicInGame.isPlaying)
        {
            // Switched on while paused: the race music it had been spared starts now.
            sound.PlayMusicInGame(sound.ingameMusic, 0.35f);
        }
    }

    private static void Click()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
    }
}
