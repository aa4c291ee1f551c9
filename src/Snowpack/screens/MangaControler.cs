using System.Globalization;

namespace Snowpack;

/// <summary>
/// The screen canvas's controller: shows and hides the panels as a run starts and ends, writes
/// the level and coin labels, edits the player's name and runs the two result sequences. It
/// lives on the canvas object; buttons are bound to its operations by the screen layout.
/// </summary>
public sealed class MangaControler : Component
{
    /// <summary>The live instance: null before it wakes and after it is destroyed.</summary>
    // One per thread, as every engine runs on one: engines side by side (tests) each see their own.
    public static MangaControler? ins
    {
        get => SceneSingletons.Current.Screens;
        set => SceneSingletons.Current.Screens = value;
    }

    public GameController gameController = null!;

    /// <summary>The skin shop's panel.</summary>
    public SceneObject menuSkin = null!;

    public SceneObject PaneHome = null!;

    /// <summary>The home-screen block that carries the level label.</summary>
    public SceneObject Panel_ShowLevel = null!;

    /// <summary>The tap-to-play hint: shown by CreateMap, hidden by PlayGame.</summary>
    public SceneObject txt_TapToPlay = null!;

    public SceneObject Panel_Spin = null!;

    /// <summary>The coin counter shown with the result panels.</summary>
    public SceneObject Coin = null!;

    public SceneObject Win = null!;

    public SceneObject Lose = null!;

    /// <summary>The speed-boost offer.</summary>
    public SceneObject popSpeed = null!;

    /// <summary>Level label of the in-game display.</summary>
    public Text levelInGame = null!;

    /// <summary>Level label of the home screen.</summary>
    public Text level = null!;

    /// <summary>The coin balance; the coin counter of GameManager writes it too.</summary>
    public Text valueCoin = null!;

    public Text txtName = null!;

    /// <summary>Tells the player on the home screen why the bigger-ball offer gave nothing.</summary>
    public Notice? homeNotice;

    /// <summary>The name editor, shown only while the name is being edited.</summary>
    public InputField inputName = null!;

    /// <summary>True once the shop's cards have been created.</summary>
    public bool firstShowSkin;

    public SceneObject Ingame = null!;

    public FloatingJoystick joystick = null!;

    private Canvas? _canvas;

    private Canvas ScreenCanvas => _canvas ??= GetComponent<Canvas>()
        ?? throw new InvalidOperationException($"'{gameObject.name}' carries MangaControler but no Canvas; the controller lives on the screen canvas.");

    /// <summary>"Level " and the level number the player sees for a stored index.</summary>
    public static string LevelLabel(int storedLevel) => "Level " + ((long)storedLevel + 1).ToString(CultureInfo.InvariantCulture);

    public void SetRenderMode(RenderMode mode) => ScreenCanvas.renderMode = mode;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        // Nothing may reach a destroyed MangaControler through the static field.
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Start()
    {
        StartRoutine(IEShowAppOpen());
        if (Prefs.Of(Engine).SAVEMUCSIC == 0 && Sound is { } sound)
        {
            sound.PlayMusicInHome(sound.homeMusic, 0.35f);
        }
        UpdateLevel();
        if (Prefs.Of(Engine).SAVENAME == "")
        {
            Prefs.Of(Engine).SAVENAME = "Player";
        }
        txtName.text = Prefs.Of(Engine).SAVENAME;
        inputName.gameObject.SetActive(false);
        txtName.gameObject.SetActive(true);
        valueCoin.text = Prefs.Of(Engine).COIN.ToString(CultureInfo.InvariantCulture);
        levelInGame.text = level.text;
    }

    private static SoundManager? Sound => SoundManager.instance;

    private static void Click()
    {
        if (Sound is { } sound)
        {
            sound.PlaySound(sound.clickSound, 1f);
        }
    }

    /// <summary>Shows an interstitial when the ads manager has one; without an ads manager the completion runs at once.</summary>
    private static void Interstitial(Action completion)
    {
        if (ManagerAds.ins is { } ads)
        {
            ads.ShowInterstitial(completion);
        }
        else
        {
            completion();
        }
    }

    private static void HomeMusic(float volume)
    {
        if (Sound is { } sound)
        {
            sound.PlayMusicInHome(sound.homeMusic, volume);
        }
    }

    public IEnumerator<Wait> IEShowAppOpen()
    {
        yield return Wait.Seconds(0.5f);
        AppOpenAdManager.ins?.ShowAppOpenAds();
    }

    public void UpdateLevel() => level.text = LevelLabel(Prefs.Of(Engine).LEVEL);

    public void btn_Spin()
    {
        Panel_Spin.SetActive(true);
        HomeMusic(0f);
        Click();
    }

    /// <summary>Opens the shop: the cards are made on the first opening, and every opening re-applies the worn marker and the owned skins.</summary>
    public void btn_Skin()
    {
        HomeMusic(0f);
        menuSkin.SetActive(true);
        var shop = menuSkin.GetComponent<MenuSkin>();
        var gm = GameManager.ins;
        if (shop is null || gm is null)
        {
            firstShowSkin = true;
            Click();
            return;
        }
        if (!firstShowSkin)
        {
            for (var id = 0; id < gm.skins.Length; id++)
            {
                var card = Engine.Instantiate(shop.itemSkin, shop.page[id <= 5 ? 0 : 1].transform).GetComponent<ItemSkin>()
                    ?? throw new InvalidOperationException($"The shop's card template '{shop.itemSkin.Name}' has no ItemSkin.");
                shop.pageSkins[id <= 5 ? 0 : 1].itemSkin.Add(card);
                card.id = id;
                card.avt.sprite = gm.skins[id].avt;
                if (card.silhouette is { } shape)
                {
                    shape.sprite = ItemSkin.SilhouetteOf(gm.skins[id].avt);
                }
                if (card.txtName is { } label)
                {
                    label.text = gm.skins[id].name;
                }
                card.button.enabled = false;
                card.imgRandom.SetActive(false);
                card.imgChoose.SetActive(false);
            }
            DisPlayShop();
            firstShowSkin = true;
        }
        else
        {
            foreach (var page in shop.pageSkins)
            {
                foreach (var card in page.itemSkin)
                {
                    card.imgRandom.SetActive(false);
                    card.imgChoose.SetActive(false);
                }
            }
            DisPlayShop();
        }
        shop.Card(0)?.Unlock();
        shop.ResetToFirstPage();
        Click();
        var owned = gm.LoadSkin();
        for (var i = 1; i < owned.Count; i++)
        {
            shop.Card(owned[i])?.Unlock();
        }
        shop.btnBuy.SetActive(true);
        shop.btnRewards.SetActive(true);
        shop.HideButtonsWhenComplete();
    }

    /// <summary>Marks the worn skin's card (and shows its picture).</summary>
    public void DisPlayShop()
    {
        if (menuSkin.GetComponent<MenuSkin>()?.Card(Prefs.Of(Engine).SKINCURRENT) is not { } card)
        {
            return;
        }
        card.imgAvt.SetActive(true);
        card.imgLock.SetActive(false);
        card.imgRandom.SetActive(false);
        card.imgChoose.SetActive(true);
    }

    /// <summary>A rewarded video for a bigger starting ball; the click sounds at once, not after the video.</summary>
    public const string NoVideoText = "No video reward this time";

    public void Rewatch_10Size()
    {
        if (ManagerAds.ins is { } ads)
        {
            ads.ShowRewarded(btn_10Size);
        }
        else
        {
            btn_10Size(false);
        }
        Click();
    }

    public void btn_10Size(bool check)
    {
        if (!check)
        {
            // Without a word the button would look dead: no video, or one closed early, gives nothing.
            homeNotice?.Show(NoVideoText);
            return;
        }
        var ball = SnowBall.instance;
        if (ball is null || ball.Size >= 3f)
        {
            return;
        }
        ball.Size += 0.5f;
        ball.transform.localScale += new Vector3(0.5f);
        gameController.PlayGame();
        ManagerAds.ins?.LoadRewardedAd();
    }

    public void BtnChangeName()
    {
        Click();
        if (inputName.placeholder is { } placeholder)
        {
            placeholder.text = txtName.text;
        }
        // Every edit starts from an empty field over the stored name: what an earlier, rejected
        // edit left there would otherwise be stored in front of the next name.
        inputName.text = "";
        inputName.gameObject.SetActive(true);
        txtName.gameObject.SetActive(false);
        inputName.ActivateInputField();
    }

    /// <summary>Esc on the name editor: the edit ends and the stored name stays as it was.</summary>
    public void CancelNameEdit()
    {
        inputName.text = "";
        inputName.DeactivateInputField();
        if (inputName.gameObject.activeSelf)
        {
            // The editor was open without focus (nothing to end): close it the same way.
            SaveNewName();
        }
    }

    /// <summary>The end of a name edit: a name that is empty or only white space is ignored, any other is stored without the spaces around it.</summary>
    public void SaveNewName()
    {
        if (!string.IsNullOrWhiteSpace(inputName.text))
        {
            Prefs.Of(Engine).SAVENAME = inputName.text.Trim();
        }
        inputName.text = "";
        txtName.text = Prefs.Of(Engine).SAVENAME;
        inputName.gameObject.SetActive(false);
        txtName.gameObject.SetActive(true);
        if (gameController.playerControler is { } player)
        {
            player.txtName.text = txtName.text;
        }
    }

    /// <summary>Rebuilds the level for the stored index and hides the in-game display.</summary>
    public void NextLevel()
    {
        gameController.CreateMap();
        Ingame.SetActive(false);
    }

    /// <summary>Shows the speed-boost offer and stops game time until the offer closes.</summary>
    public void ShowPopSpeed()
    {
        popSpeed.SetActive(true);
        if (Sound is { } sound)
        {
            sound.audioMusicInGame.mute = true;
        }
        Time.timeScale = 0f;
    }

    public void ExitToHome()
    {
        gameController.inGame = false;
        SetRenderMode(RenderMode.ScreenSpaceOverlay);
        Click();
        if (Sound is { } sound)
        {
            sound.PlayMusicInGame(sound.homeMusic, 0f);
            // 35, not 0.35: a return home plays the home music at full volume.
            sound.PlayMusicInHome(sound.homeMusic, 35f);
        }
        popSpeed.SetActive(false);
        Lose.SetActive(false);
        Win.SetActive(false);
        Ingame.SetActive(false);
        PaneHome.SetActive(true);
        Panel_ShowLevel.SetActive(true);
        GameManager.ins!.activeGame = false;
        UpdateLevel();
        NextLevel();
    }

    /// <summary>The same as <see cref="ExitToHome"/>.</summary>
    public void ExitToHomeGocTrai() => ExitToHome();

    /// <summary>The win sequence; the caller starts it (on its own object).</summary>
    public IEnumerator<Wait> showWin()
    {
        yield return Wait.Seconds(2.5f);
        Interstitial(WinCompletion);
    }

    private void WinCompletion()
    {
        popSpeed.SetActive(false);
        Coin.SetActive(true);
        Win.SetActive(true);
        Ingame.SetActive(true);
        if (Sound is { } sound)
        {
            sound.PlayMusicInGame(sound.homeMusic, 0f);
            sound.PlaySound(sound.winSound, 1f);
        }
        InfoPlayer.RecordWin(Engine);
        Analytics.Log(Engine, PreConsts.LevelEventName(PreConsts.WIN_LEVEL_, Prefs.Of(Engine).LEVEL));
    }

    /// <summary>The lose sequence; the caller starts it (on its own object).</summary>
    public IEnumerator<Wait> showLose()
    {
        yield return Wait.Seconds(2f);
        Interstitial(LoseCompletion);
    }

    private void LoseCompletion()
    {
        SetRenderMode(RenderMode.ScreenSpaceCamera);
        popSpeed.SetActive(false);
        Coin.SetActive(true);
        Lose.SetActive(true);
        Ingame.SetActive(true);
        if (Sound is { } sound)
        {
            sound.PlaySound(sound.loseSound, 1f);
        }
        Analytics.Log(Engine, PreConsts.LevelEventName(PreConsts.LOSE_LEVEL_, Prefs.Of(Engine).LEVEL));
    }
}
