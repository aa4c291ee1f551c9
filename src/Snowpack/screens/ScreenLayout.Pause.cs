/*
 * Builds two overlays on the in-game display and wires their buttons to one PausePanel component,
 * which holds the state behind them. HOME on the race screen and HOME on the pause card both lead
 * to AskHome; LeaveRace is bound just to the question's own HOME button. PauseButton and
 * PauseSwitch make the cards' controls. BuildPause returns the component so that BuildInGame can
 * attach AskHome to its button.
 */
namespace Snowpack;

/// <summary>
/// The race's pause: the PAUSED panel (resume, home, the sound and music switches) and the
/// question HOME asks before a race is thrown away. Both hang on the in-game display, above
/// its hints and below the result panels.
/// </summary>
public static partial class ScreenLayout
{
    private static readonly Vector2 PauseBadgeOffset = new(0f, 330f);
    private static readonly Vector2 PauseBadgeSize = new(190f, 190f);
    private static readonly Vector2 PauseResumeOffset = new(0f, 540f);
    private static readonly Vector2 PauseHomeOffset = new(0f, 720f);
    private static readonly Vector2 PauseButtonSize = new(600f, 150f);
    /// <summary>
    /// The rows are stacked by centre: the HOME button at 720 is 150 high and ends at 795, and the
    /// switches at 890 start at 815. Moving one row means checking its neighbours.
    /// </summary>
    private const float PauseSwitchY = 890f;
    /// <summary>
    /// Distance of each switch from the card's middle, not between the two: centres at -120 and 120
    /// with a width of 150 leave a gap of 90.
    /// </summary>
    private const float PauseSwitchApart = 120f;
    private static readonly Vector2 PauseSwitchSize = new(150f, 150f);

    private static readonly Vector2 ConfirmCardSize = new(880f, 860f);
    private static readonly Vector2 ConfirmStayOffset = new(0f, 510f);
    private static readonly Vector2 ConfirmLeaveOffset = new(0f, 690f);

    private static PausePanel BuildPause(Engine engine, SceneObject ingame)
    {
        // Added before the panels because their buttons bind to its methods; its fields are filled
        // in as each panel is built.
        var pause = ingame.AddComponent<PausePanel>();

        var (panel, card) = Overlay(engine, ingame.transform, "PausePanel", "PAUSED", White, null);
        var badge = Image(engine, card.transform, "Badge", TopCentre, PauseBadgeOffset, PauseBadgeSize, Sky, "circle");
        Image(engine, badge.transform, "Icon", Centre, Vector2.Zero, PauseBadgeSize * 0.5f, White, "pause");
        var resume = PauseButton(engine, card, "btn_Resume", "RESUME", PauseResumeOffset, Green, pause.Resume);
        PauseButton(engine, card, "btn_PauseHome", "HOME", PauseHomeOffset, Orange, pause.AskHome);
        pause.soundOff = PauseSwitch(engine, card, "btnSound", "speaker", -PauseSwitchApart, pause.OnOffSound);
        pause.musicOff = PauseSwitch(engine, card, "btnMusic", "note", PauseSwitchApart, pause.OnOffMusic);
        // Both overlays send back to the same pause.Back, so a change to that method affects the
        // pause and the question alike.
        panel.AddComponent(new UiLayer { defaultButton = resume, onBack = pause.Back });
        pause.panel = panel;

        // Created after the pause panel, so the question lies above it when asked from there.
        var (confirm, question) = Overlay(engine, ingame.transform, "ConfirmHome", "GO HOME?", Gold, "This race will be lost");
        // Overrides the card size set by Overlay to suit two buttons: the lower one, centred at
        // 690, ends at 765 of the 860.
        question.GetComponent<RectTransform>()!.sizeDelta = ConfirmCardSize;
        var stay = PauseButton(engine, question, "btn_KeepRacing", "KEEP RACING", ConfirmStayOffset, Green, pause.KeepRacing);
        PauseButton(engine, question, "btn_Leave", "HOME", ConfirmLeaveOffset, Orange, pause.LeaveRace);
        // Staying is where focus starts: a stray Enter never throws the race away.
        confirm.AddComponent(new UiLayer { defaultButton = stay, onBack = pause.Back });
        pause.confirm = confirm;
        return pause;
    }

    private static Button PauseButton(Engine engine, SceneObject card, string name, string label, Vector2 offset, Vector4 color, Action onClick)
    {
        var obj = Box(engine, card.transform, name, TopCentre, offset, PauseButtonSize, color);
        var button = obj.AddComponent<Button>();
        button.AddListener(onClick);
        var text = Label(engine, obj.transform, "Label", label, CardButtonFontSize, White);
        text.outline = Outline;
        text.shrinkToFit = true;
        return button;
    }

    /// <returns>The switch's off mark.</returns>
    private static SceneObject PauseSwitch(Engine engine, SceneObject card, string name, string icon, float x, Action onClick)
    {
        var item = Image(engine, card.transform, name, TopCentre, new Vector2(x, PauseSwitchY), PauseSwitchSize, Sky, "circle");
        item.gameObject.AddComponent<Button>().AddListener(onClick);
        Image(engine, item.transform, "Icon", Centre, Vector2.Zero, PauseSwitchSize * 0.64f, White, icon);
        // Added after the icon so the slash is drawn across it, and larger than it: 117 against 96
        // units. It starts hidden, which shows the switch as on; PausePanel keeps the mark as
        // soundOff or musicOff.
        var mark = Image(engine, item.transform, "Off", Centre, Vector2.Zero, PauseSwitchSize * 0.78f, new Vector4(0.9f, 0.2f, 0.2f, 1f), "slash");
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }
}
