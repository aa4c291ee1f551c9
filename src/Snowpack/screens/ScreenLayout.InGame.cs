/*
 * Builds the display shown during a race and connects it to the controllers that use it.
 * BuildInGame creates the joystick first, then the label, HOME button, coach, progress bar and
 * pause, because later children lie above earlier ones. The joystick is shared: MangaControler and
 * GameController receive the same instance. The finished display is hidden, since the canvas
 * starts on the home screen.
 */
namespace Snowpack;

/// <summary>The racing screen: the floating joystick, the level label, the home button, the progress bar and the pause.</summary>
public static partial class ScreenLayout
{
    private static readonly Vector2 LevelInGameOffset = new(0f, 150f);
    private static readonly Vector2 LevelInGameSize = new(440f, 120f);
    private const float LevelInGameFontSize = 80f;

    private static readonly Vector2 HomeButtonOffset = new(130f, 150f);
    private static readonly Vector2 HomeButtonSize = new(200f, 120f);
    private const float HomeButtonFontSize = 52f;

    private static readonly Vector2 JoystickRingSize = new(300f, 300f);
    private static readonly Vector4 JoystickRingColor = new(1f, 1f, 1f, 0.35f);
    private static readonly Vector2 JoystickHandleSize = new(130f, 130f);
    private static readonly Vector4 JoystickHandleColor = new(1f, 1f, 1f, 0.8f);
    private const float JoystickHandleRange = 140f;

    private static SceneObject BuildInGame(Engine engine, Transform root, MangaControler manga, GameController gameController)
    {
        var ingame = Stretch(engine, root, "Ingame");
        manga.Ingame = ingame;
        // The touch area covers the whole screen, so it has to be the first child; added later, it
        // would lie over the HOME button and the pause panels.
        var joystick = BuildJoystick(engine, ingame.transform);
        manga.joystick = joystick;
        gameController.joystick = joystick;
        var levelInGame = Label(engine, ingame.transform, "levelInGame", "Level 1", LevelInGameFontSize, White, TopCentre, LevelInGameOffset, LevelInGameSize);
        levelInGame.outline = Outline;
        manga.levelInGame = levelInGame;
        var homeButton = Box(engine, ingame.transform, "btn_Home", TopLeft, HomeButtonOffset, HomeButtonSize, Navy);
        var homeAction = homeButton.AddComponent<Button>();
        Label(engine, homeButton.transform, "Label", "HOME", HomeButtonFontSize, White);
        ingame.AddComponent<InGameHome>().button = homeButton;
        // The returned coach is not needed here: it already sits on the display, wired to its
        // widgets.
        BuildCoach(engine, ingame);
        BuildProgress(engine, ingame);
        // HOME asks first while there is a race to lose; the pause hangs above the coach's hints.
        homeAction.AddListener(BuildPause(engine, ingame).AskHome);
        ingame.SetActive(false);
        return ingame;
    }

    private static FloatingJoystick BuildJoystick(Engine engine, Transform parent)
    {
        var area = Stretch(engine, parent, "joystick");
        var joystick = area.AddComponent<FloatingJoystick>();
        var background = Image(engine, area.transform, "Background", TopLeft, Vector2.Zero, JoystickRingSize, JoystickRingColor, "ring");
        // A child of the ring, so it moves and hides with it. The range of 140 is just under the
        // ring's radius of 150.
        var handle = Image(engine, background.transform, "Handle", Centre, Vector2.Zero, JoystickHandleSize, JoystickHandleColor, "circle");
        joystick.background = background.gameObject;
        joystick.handle = handle.gameObject;
        joystick.handleRange = JoystickHandleRange;
        background.gameObject.SetActive(false);
        return joystick;
    }
}
