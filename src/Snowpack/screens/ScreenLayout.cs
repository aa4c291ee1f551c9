namespace Snowpack;

/// <summary>The screen canvas's objects, handed to the panel decorators after the layout is built.</summary>
public sealed class ScreenRefs
{
    public required Engine Engine { get; init; }

    /// <summary>The canvas object; it carries Canvas and MangaControler.</summary>
    public required SceneObject Canvas { get; init; }

    public required MangaControler Manga { get; init; }

    /// <summary>The win panel: a full-screen backdrop with a card (<see cref="WinCard"/>) in the middle.</summary>
    public required SceneObject Win { get; init; }

    public required SceneObject WinCard { get; init; }

    public required SceneObject Lose { get; init; }

    public required SceneObject LoseCard { get; init; }

    /// <summary>The coin counter chip (top right).</summary>
    public required SceneObject Coin { get; init; }

    /// <summary>The coin icon of the counter: where flying coins land.</summary>
    public required RectTransform CoinIcon { get; init; }

    public required SceneObject PopSpeed { get; init; }

    public required SceneObject PopSpeedCard { get; init; }

    public required SceneObject PaneHome { get; init; }

    public required SceneObject Ingame { get; init; }

    public required SceneObject PanelSpin { get; init; }

    public required SceneObject PanelSpinCard { get; init; }

    public required SceneObject MenuSkin { get; init; }

    public required SceneObject MenuSkinCard { get; init; }
}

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

        // ---- home ----------------------------------------------------------------------------
        var home = Stretch(engine, root, "PaneHome");
        manga.PaneHome = home;
        // First child, so every other home button lies above it and takes its own taps.
        var tap = Stretch(engine, home.transform, "TapToPlayArea");
        tap.AddComponent<Button>().AddListener(gameController.PlayGame);

        var showLevel = Box(engine, home.transform, "Panel_ShowLevel", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(640f, 180f), Navy);
        manga.Panel_ShowLevel = showLevel;
        manga.level = Label(engine, showLevel.transform, "level", "Level 1", 104f, Gold);

        var nameChip = Box(engine, home.transform, "NameButton", new Vector2(0.5f, 0f), new Vector2(0f, 480f), new Vector2(600f, 130f), NavyLight);
        nameChip.AddComponent<Button>().AddListener(() => MangaControler.ins.BtnChangeName());
        manga.txtName = Label(engine, nameChip.transform, "txtName", "Player", 68f, White);
        Label(engine, home.transform, "NameHint", "tap your name to change it", 42f, NavyLight, new Vector2(0.5f, 0f), new Vector2(0f, 590f), new Vector2(700f, 60f));

        var input = Box(engine, home.transform, "inputName", new Vector2(0.5f, 0f), new Vector2(0f, 480f), new Vector2(600f, 130f), White);
        var field = input.AddComponent<InputField>();
        field.characterLimit = 14;
        field.textComponent = Label(engine, input.transform, "Text", "", 68f, Ink);
        var placeholder = Label(engine, input.transform, "Placeholder", "", 68f, new Vector4(0.45f, 0.5f, 0.6f, 1f));
        field.placeholder = placeholder;
        field.AddEndEditListener(_ => MangaControler.ins.SaveNewName());
        input.SetActive(false);
        manga.inputName = field;

        var tapText = Label(engine, home.transform, "txt_TapToPlay", "TAP TO PLAY", 96f, White, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1000f, 140f));
        tapText.outline = Outline;
        manga.txt_TapToPlay = tapText.gameObject;

        MenuButton(engine, home.transform, "btn_Spin", "WHEEL", new Vector2(-340f, -560f), Sky, () => MangaControler.ins.btn_Spin());
        MenuButton(engine, home.transform, "btn_Skin", "SKINS", new Vector2(0f, -560f), Green, () => MangaControler.ins.btn_Skin());
        MenuButton(engine, home.transform, "btn_10Size", "BIG BALL", new Vector2(340f, -560f), Orange, () => MangaControler.ins.Rewatch_10Size());

        // ---- in game -------------------------------------------------------------------------
        var ingame = Stretch(engine, root, "Ingame");
        manga.Ingame = ingame;
        var joystick = BuildJoystick(engine, ingame.transform);
        manga.joystick = joystick;
        gameController.joystick = joystick;
        var levelInGame = Label(engine, ingame.transform, "levelInGame", "Level 1", 80f, White, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(440f, 120f));
        levelInGame.outline = Outline;
        manga.levelInGame = levelInGame;
        var homeButton = Box(engine, ingame.transform, "btn_Home", new Vector2(0f, 0f), new Vector2(130f, 150f), new Vector2(200f, 120f), Navy);
        homeButton.AddComponent<Button>().AddListener(() => MangaControler.ins.ExitToHome());
        Label(engine, homeButton.transform, "Label", "HOME", 52f, White);
        ingame.SetActive(false);

        // ---- result panels, offer, wheel, shop -------------------------------------------------
        var (win, winCard) = Overlay(engine, root, "Win", "YOU WIN!", Gold);
        manga.Win = win;
        var (lose, loseCard) = Overlay(engine, root, "Lose", "SO CLOSE!", White);
        manga.Lose = lose;

        var coin = Box(engine, root, "Coin", new Vector2(1f, 0f), new Vector2(-200f, 130f), new Vector2(340f, 120f), Navy);
        var coinIcon = Image(engine, coin.transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(84f, 84f), Gold, "circle");
        manga.valueCoin = Label(engine, coin.transform, "valueCoin", "0", 64f, White, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(230f, 100f));
        manga.Coin = coin;

        var (pop, popCard) = Overlay(engine, root, "popSpeed", "SPEED BOOST", Orange, "Boost boxes give you double speed");
        manga.popSpeed = pop;
        var (spin, spinCard) = Overlay(engine, root, "Panel_Spin", "LUCKY WHEEL", Gold, "Spin for coins");
        manga.Panel_Spin = spin;
        Image(engine, spinCard.transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(400f, 400f), Sky, "wheel");
        var (shop, shopCard) = Overlay(engine, root, "MenuSkin", "SKINS", Green, "New looks for your racer");
        manga.menuSkin = shop;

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
            CoinIcon = coinIcon.rectTransform,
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
        AddWaysOut(refs);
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
            CardButton(engine, refs.LoseCard, "btn_Home", "HOME", Orange, () => MangaControler.ins.ExitToHome());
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

    private static bool HasButton(SceneObject panel) => panel.GetComponentsInChildren<Button>(includeInactive: true).Count > 0;

    /// <summary>Without its reward controller the win panel still moves on: next level, home screen.</summary>
    private static void WinFallback()
    {
        var screens = MangaControler.ins;
        Prefs.LEVEL += 1;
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

    private static FloatingJoystick BuildJoystick(Engine engine, Transform parent)
    {
        var area = Stretch(engine, parent, "joystick");
        var joystick = area.AddComponent<FloatingJoystick>();
        var background = Image(engine, area.transform, "Background", new Vector2(0f, 0f), Vector2.Zero, new Vector2(300f, 300f), new Vector4(1f, 1f, 1f, 0.35f), "ring");
        var handle = Image(engine, background.transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f), new Vector4(1f, 1f, 1f, 0.8f), "circle");
        joystick.background = background.gameObject;
        joystick.handle = handle.gameObject;
        joystick.handleRange = 140f;
        background.gameObject.SetActive(false);
        return joystick;
    }

    /// <summary>A hidden full-screen overlay: a backdrop that blocks the pointer, and a rounded card with a title.</summary>
    private static (SceneObject Panel, SceneObject Card) Overlay(Engine engine, Transform parent, string name, string title, Vector4 titleColor, string? body = null)
    {
        var panel = Stretch(engine, parent, name);
        var backdrop = panel.AddComponent<Image>();
        backdrop.color = Backdrop;
        backdrop.raycastTarget = true;
        var card = Box(engine, panel.transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 1000f), Navy);
        var heading = Label(engine, card.transform, "Title", title, 110f, titleColor, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(840f, 160f));
        heading.outline = Outline;
        if (body is not null)
        {
            Label(engine, card.transform, "Body", body, 52f, White, new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(800f, 100f));
        }
        panel.SetActive(false);
        return (panel, card);
    }

    /// <summary>A wide button at the bottom of an overlay's card.</summary>
    public static Button CardButton(Engine engine, SceneObject card, string name, string label, Vector4 color, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(card);
        var obj = Box(engine, card.transform, name, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(600f, 150f), color);
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        Label(engine, obj.transform, "Label", label, 70f, White).outline = Outline;
        return button;
    }

    private static void MenuButton(Engine engine, Transform parent, string name, string label, Vector2 fromBottom, Vector4 color, Action onClick)
    {
        var obj = Box(engine, parent, name, new Vector2(0.5f, 1f), fromBottom, new Vector2(300f, 170f), color);
        obj.AddComponent<Button>().AddListener(onClick);
        Label(engine, obj.transform, "Label", label, 58f, White).outline = Outline;
    }

    /// <summary>A widget object filling its parent.</summary>
    public static SceneObject Stretch(Engine engine, Transform parent, string name)
    {
        var obj = new SceneObject(engine, name, parent);
        obj.AddComponent<RectTransform>().stretch = Vector4.Zero;
        return obj;
    }

    /// <summary>A rounded, filled box placed at <paramref name="offset"/> from an anchor of its parent.</summary>
    public static SceneObject Box(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector4 color)
    {
        var image = Image(engine, parent, name, anchor, offset, size, color, null);
        image.cornerRadius = CornerRadius;
        return image.gameObject;
    }

    public static Image Image(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector4 color, string? sprite)
    {
        var obj = new SceneObject(engine, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchor = anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A centred text filling its parent.</summary>
    public static Text Label(Engine engine, Transform parent, string name, string text, float fontSize, Vector4 color)
    {
        var obj = Stretch(engine, parent, name);
        return AddText(obj, text, fontSize, color);
    }

    public static Text Label(Engine engine, Transform parent, string name, string text, float fontSize, Vector4 color, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = new SceneObject(engine, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchor = anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return AddText(obj, text, fontSize, color);
    }

    private static Text AddText(SceneObject obj, string text, float fontSize, Vector4 color)
    {
        var t = obj.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        return t;
    }
}
