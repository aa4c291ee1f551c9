namespace Snowpack;

/// <summary>
/// Builds the screen canvas (1080 × 1920 reference units, origin top left): home, in-game,
/// coin counter, result panels, speed offer, wheel and shop. Result panels are decorated by
/// <see cref="DecorateResultPanels"/>; any overlay still without a button afterwards gets a
/// plain way out, so no screen is ever a dead end.
/// </summary>
public static partial class ScreenLayout
{
    public static readonly Vector4 Navy = Rgb(0x16, 0x2a, 0x4f);
    public static readonly Vector4 NavyLight = Rgb(0x24, 0x42, 0x75);
    public static readonly Vector4 Orange = Rgb(0xff, 0x8a, 0x1e);
    public static readonly Vector4 Green = Rgb(0x2e, 0xb8, 0x5c);
    public static readonly Vector4 Sky = Rgb(0x3d, 0x9b, 0xe9);
    public static readonly Vector4 Gold = Rgb(0xff, 0xc9, 0x3c);
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Ink = Rgb(0x10, 0x1a, 0x30);
    public static readonly Vector4 Backdrop = new(0.03f, 0.06f, 0.14f, 0.72f);
    public static readonly Vector4 Outline = new(0.05f, 0.09f, 0.2f, 1f);

    public const float CornerRadius = 36f;

    /// <summary>Adds the result panels' controllers and buttons.</summary>
    static partial void DecorateResultPanels(ScreenRefs refs);

    /// <summary>Adds the speed offer's controller and its two buttons.</summary>
    static partial void DecorateSpeedOffer(ScreenRefs refs);

    public static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// The whole screen canvas, dormant: it wakes when <paramref name="canvas"/>'s root is spawned.
    /// Home is shown; everything else starts hidden except the coin counter.
    /// </summary>
    public static ScreenRefs Build(Engine engine, GameController gameController)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(gameController);
        var canvasObj = new SceneObject(engine, "ScreenCanvas");
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.transform;
        var manga = canvasObj.AddComponent<MangaControler>();
        manga.gameController = gameController;

        var home = BuildHome(engine, root, manga, gameController);
        var ingame = BuildInGame(engine, root, manga, gameController);
        var (win, winCard) = Overlay(engine, root, "Win", "YOU WIN!", Gold);
        manga.Win = win;
        var (lose, loseCard) = Overlay(engine, root, "Lose", LoseLevel.FarTitle, White);
        manga.Lose = lose;
        var (coin, coinIcon) = BuildCoinCounter(engine, root, manga);
        var (pop, popCard) = BuildSpeedOffer(engine, root, manga);
        var (spin, spinCard) = BuildWheel(engine, root, manga);
        var (shop, shopCard) = BuildShop(engine, root, manga);

        var refs = new ScreenRefs
        {
            Engine = engine,
            Canvas = canvasObj,
            Manga = manga,
            Win = win,
            WinCard = winCard,
            Lose = lose,
            LoseCard = loseCard,
            Coin = coin,
            CoinIcon = coinIcon,
            PopSpeed = pop,
            PopSpeedCard = popCard,
            PaneHome = home,
            Ingame = ingame,
            PanelSpin = spin,
            PanelSpinCard = spinCard,
            MenuSkin = shop,
            MenuSkinCard = shopCard,
        };
        DecorateResultPanels(refs);
        DecorateSpeedOffer(refs);
        WheelScreen.Build(spin, spinCard, engine.Services.Get<GameContent>()?.Wheel ?? WheelTable.Plain);
        ShopScreen.Build(shop, shopCard);
        SettingsScreen.Build(home);
        KeepCoinCounterOnTop(refs);
        AddWaysOut(refs);
        ScreenFocus.Apply(refs);
        return refs;
    }

    /// <summary>Every overlay that its own controller has not given a button gets a plain one.</summary>
    private static void AddWaysOut(ScreenRefs refs)
    {
        var engine = refs.Engine;
        if (!HasButton(refs.Win))
        {
            CardButton(engine, refs.WinCard, "btn_Continue", "CONTINUE", Green, WinFallback);
        }
        if (!HasButton(refs.Lose))
        {
            CardButton(engine, refs.LoseCard, "btn_Home", "HOME", Orange, () => refs.Manga.ExitToHome());
        }
        if (!HasButton(refs.PopSpeed))
        {
            CardButton(engine, refs.PopSpeedCard, "btn_Continue", "CONTINUE", Green, () => ResumeFromOffer(refs.PopSpeed));
        }
        if (!HasButton(refs.PanelSpin))
        {
            CardButton(engine, refs.PanelSpinCard, "btnExit", "CLOSE", Orange, () => CloseHomeOverlay(refs.PanelSpin));
        }
        if (!HasButton(refs.MenuSkin))
        {
            CardButton(engine, refs.MenuSkinCard, "btnClose", "CLOSE", Orange, () => CloseHomeOverlay(refs.MenuSkin));
        }
    }

    /// <summary>The balance stays in sight over the wheel and the shop; the flying coins still pass over it.</summary>
    private static void KeepCoinCounterOnTop(ScreenRefs refs)
    {
        refs.Coin.transform.SetAsLastSibling();
        refs.Canvas.GetComponentInChildren<EventAniMoney>(includeInactive: true)?.transform.SetAsLastSibling();
    }

    private static bool HasButton(SceneObject panel) => panel.GetComponentsInChildren<Button>(includeInactive: true).Count > 0;

    /// <summary>Without its reward controller the win panel still moves on: next level, home screen.</summary>
    private static void WinFallback()
    {
        var screens = MangaControler.ins!;
        Prefs.Of(screens.Engine).LEVEL += 1;
        screens.Win.SetActive(false);
        screens.PaneHome.SetActive(true);
        screens.Panel_ShowLevel.SetActive(true);
        screens.Ingame.SetActive(false);
        screens.UpdateLevel();
        screens.NextLevel();
    }

    /// <summary>Closes the speed offer the way its decline button does: game time and race music back on.</summary>
    private static void ResumeFromOffer(SceneObject panel)
    {
        panel.Engine.Time.timeScale = 1f;
        if (SoundManager.instance is { } sound)
        {
            sound.audioMusicInGame.mute = false;
        }
        panel.SetActive(false);
    }

    /// <summary>Closes the wheel or the shop: home music back at its home volume, the click, and the panel hides.</summary>
    private static void CloseHomeOverlay(SceneObject panel)
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlayMusicInHome(sound.homeMusic, 0.35f);
            sound.PlaySound(sound.clickSound, 1f);
        }
        panel.SetActive(false);
    }
}
