namespace Snowpack;

/// <summary>The home screen: level chip, the editable name, tap to play and the three menu buttons.</summary>
public static partial class ScreenLayout
{
    private static readonly Vector2 TopCentre = new(0.5f, 0f);

    private static readonly Vector2 ShowLevelOffset = new(0f, 300f);
    private static readonly Vector2 ShowLevelSize = new(640f, 180f);
    private const float ShowLevelFontSize = 104f;

    // The name chip and the field that replaces it while editing share one place and size.
    private static readonly Vector2 NameOffset = new(0f, 480f);
    private static readonly Vector2 NameSize = new(600f, 130f);
    private const float NameFontSize = 68f;
    private const int NameCharacterLimit = StoredRanges.NameCharacterLimit;
    private static readonly Vector2 NameHintOffset = new(0f, 590f);
    private static readonly Vector2 NameHintSize = new(560f, 60f);
    private const float NameHintFontSize = 42f;
    private static readonly Vector2 SaveWarningOffset = new(0f, -208f);
    private static readonly Vector2 SaveWarningSize = new(1040f, 80f);
    private static readonly Vector4 PlaceholderGrey = new(0.45f, 0.5f, 0.6f, 1f);

    private static readonly Vector2 TapToPlayOffset = new(0f, -330f);
    private static readonly Vector2 TapToPlaySize = new(1000f, 140f);
    private const float TapToPlayFontSize = 96f;

    // Menu buttons sit in one row above the bottom edge, one button width plus a gap apart.
    private const float MenuRowFromBottom = -560f;
    private const float MenuColumnStep = 340f;
    private const float HomeNoticeY = 1140f;

    private static SceneObject BuildHome(Engine engine, Transform root, MangaControler manga, GameController gameController)
    {
        var home = Stretch(engine, root, "PaneHome");
        manga.PaneHome = home;
        // First child, so every other home button lies above it and takes its own taps.
        var tap = Stretch(engine, home.transform, "TapToPlayArea");
        tap.AddComponent<Button>().AddListener(gameController.PlayGame);

        var showLevel = Box(engine, home.transform, "Panel_ShowLevel", TopCentre, ShowLevelOffset, ShowLevelSize, Navy);
        manga.Panel_ShowLevel = showLevel;
        manga.level = Label(engine, showLevel.transform, "level", "Level 1", ShowLevelFontSize, Gold);

        var nameChip = Box(engine, home.transform, "NameButton", TopCentre, NameOffset, NameSize, NavyLight);
        nameChip.AddComponent<Button>().AddListener(() => manga.BtnChangeName());
        manga.txtName = Label(engine, nameChip.transform, "txtName", "Player", NameFontSize, White);
        // Fourteen of the widest letters are wider than the chip.
        manga.txtName.shrinkToFit = true;
        // On a veil of its own: bare, the line sat over the far plane's walls and was hard to read.
        var nameHint = Box(engine, home.transform, "NameHint", TopCentre, NameHintOffset, NameHintSize, Backdrop);
        Label(engine, nameHint.transform, "Text", "tap your name to change it", NameHintFontSize, White);

        var input = Box(engine, home.transform, "inputName", TopCentre, NameOffset, NameSize, White);
        var field = input.AddComponent<InputField>();
        field.characterLimit = NameCharacterLimit;
        field.textComponent = Label(engine, input.transform, "Text", "", NameFontSize, Ink);
        field.textComponent.shrinkToFit = true;
        var placeholder = Label(engine, input.transform, "Placeholder", "", NameFontSize, PlaceholderGrey);
        field.placeholder = placeholder;
        field.AddEndEditListener(_ => manga.SaveNewName());
        // Esc while typing: the edit is dropped and the stored name kept.
        field.onCancel = manga.CancelNameEdit;
        input.SetActive(false);
        manga.inputName = field;

        if (engine.Services.Get<SaveWarning>() is not null)
        {
            // Between tap-to-play and the banner, clear of the racer and its name tag, on a strip of its own.
            var strip = Box(engine, home.transform, "SaveWarningStrip", BottomCentre, SaveWarningOffset, SaveWarningSize, Navy);
            Label(engine, strip.transform, "SaveWarning", SaveWarning.HomeText, NameHintFontSize, Gold);
        }

        var tapText = Label(engine, home.transform, "txt_TapToPlay", "TAP TO PLAY", TapToPlayFontSize, White, BottomCentre, TapToPlayOffset, TapToPlaySize);
        tapText.outline = Outline;
        manga.txt_TapToPlay = tapText.gameObject;

        MenuButton(engine, home.transform, "btn_Spin", "WHEEL", new Vector2(-MenuColumnStep, MenuRowFromBottom), Sky, () => manga.btn_Spin());
        MenuButton(engine, home.transform, "btn_Skin", "SKINS", new Vector2(0f, MenuRowFromBottom), Green, () => manga.btn_Skin());
        MenuButton(engine, home.transform, "btn_10Size", "BIG BALL", new Vector2(MenuColumnStep, MenuRowFromBottom), Orange, () => manga.Rewatch_10Size());
        // Just above the menu row, where the bigger-ball offer says why it gave nothing.
        manga.homeNotice = PanelCard.AddNotice(home, HomeNoticeY);
        return home;
    }
}
