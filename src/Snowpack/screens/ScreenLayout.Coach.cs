/*
 * Builds the in-game hint widgets and the components that drive them. BuildInGame calls BuildCoach
 * once the joystick and HOME button exist. BuildCoach makes four hidden groups, then adds
 * FirstRaceCoach and FirstMeetingHints to the in-game display and hands them the pieces they show,
 * move or fill. Both components sit on the display and not on a widget, so hiding a widget leaves
 * its controller's own object active.
 */
namespace Snowpack;

/// <summary>The in-game coach: the level-1 hint (a bobbing arrow and one line), the road gauge and the first-meeting hints.</summary>
public static partial class ScreenLayout
{
    private static readonly Vector2 HintOffset = new(0f, 1330f);
    private static readonly Vector2 HintSize = new(1000f, 240f);
    private static readonly Vector4 HintBackdrop = new(0.05f, 0.09f, 0.2f, 0.55f);
    private static readonly Vector2 HintArrowOffset = new(0f, 80f);
    private static readonly Vector2 HintArrowSize = new(110f, 120f);
    private static readonly Vector2 HintTextOffset = new(0f, -45f);
    private static readonly Vector2 HintTextSize = new(1000f, 80f);
    private const float HintFontSize = 46f;

    /// <summary>
    /// Offsets run down from the top edge: the gauge is centred at 270 and is 64 high, so it covers
    /// 238 to 302 and ends above the progress bar, which starts at 342.
    /// </summary>
    private static readonly Vector2 GaugeOffset = new(0f, 270f);
    private static readonly Vector2 GaugeSize = new(560f, 64f);
    private static readonly Vector2 GaugeTrackSize = new(440f, 30f);
    /// <summary>
    /// Shifted right to make room for the ball: the 440-wide track spans -190 to 250 within the
    /// gauge, and the ball ends at -218.
    /// </summary>
    private static readonly Vector2 GaugeTrackOffset = new(30f, 0f);
    private static readonly Vector4 GaugeTrack = new(1f, 1f, 1f, 0.25f);
    private static readonly Vector2 GaugeBallSize = new(44f, 44f);
    private static readonly Vector2 GaugeBallOffset = new(-240f, 0f);
    // Below the race progress strip.
    private static readonly Vector2 ShortNoteOffset = new(0f, 470f);
    private static readonly Vector2 ShortNoteSize = new(1000f, 70f);
    private const float ShortNoteFontSize = 42f;
    private static readonly Vector4 ShortNoteColor = new(1f, 0.8f, 0.45f, 1f);

    /// <summary>Hangs the coach's widgets on the in-game display; both start hidden.</summary>
    private static FirstRaceCoach BuildCoach(Engine engine, SceneObject ingame)
    {
        var hint = Box(engine, ingame.transform, "RollHint", TopCentre, HintOffset, HintSize, HintBackdrop);
        var arrow = Image(engine, hint.transform, "Arrow", TopCentre, HintArrowOffset, HintArrowSize, White, "arrow-up");
        var words = Label(engine, hint.transform, "Text", FirstRaceCoach.HintText, HintFontSize, White, BottomCentre, HintTextOffset, HintTextSize);
        words.outline = Outline;
        hint.SetActive(false);

        var gauge = Box(engine, ingame.transform, "RoadGauge", TopCentre, GaugeOffset, GaugeSize, HintBackdrop);
        Image(engine, gauge.transform, "Ball", Centre, GaugeBallOffset, GaugeBallSize, White, "circle");
        var track = Box(engine, gauge.transform, "Track", Centre, GaugeTrackOffset, GaugeTrackSize, GaugeTrack);
        var fill = Image(engine, track.transform, "Fill", TopLeft, Vector2.Zero, Vector2.Zero, FirstRaceCoach.GaugeShort, null);
        // Zero margins make the fill take the track's whole area, so the zero size passed above
        // does not matter; how much of it shows is then a matter of the horizontal fill.
        fill.rectTransform.stretch = Vector4.Zero;
        fill.fillMethod = ImageFill.Horizontal;
        fill.cornerRadius = CornerRadius;
        gauge.SetActive(false);

        var note = Label(engine, ingame.transform, "ShortOfSnow", FirstRaceCoach.ShortText, ShortNoteFontSize, ShortNoteColor, TopCentre, ShortNoteOffset, ShortNoteSize);
        note.outline = Outline;
        note.gameObject.SetActive(false);

        var coach = ingame.AddComponent<FirstRaceCoach>();
        coach.hint = hint;
        coach.hintArrow = arrow.rectTransform;
        coach.gauge = gauge;
        coach.gaugeFill = fill;
        coach.shortNote = note.gameObject;

        // The first-meeting hints are drawn as the level-1 hint is, in its place.
        var meet = Box(engine, ingame.transform, "MeetHint", TopCentre, HintOffset, HintSize, HintBackdrop);
        var meetArrow = Image(engine, meet.transform, "Arrow", TopCentre, HintArrowOffset, HintArrowSize, White, "arrow-up");
        var meetWords = Label(engine, meet.transform, "Text", "", HintFontSize, White, BottomCentre, HintTextOffset, HintTextSize);
        meetWords.outline = Outline;
        // The line starts empty and is set at run time, so its length is not known here; shrinking
        // keeps a long one inside the box.
        meetWords.shrinkToFit = true;
        meet.SetActive(false);
        var hints = ingame.AddComponent<FirstMeetingHints>();
        hints.hint = meet;
        hints.hintText = meetWords;
        hints.hintArrow = meetArrow.rectTransform;
        // Both hints share one place and size and would cover each other if shown together; this
        // reference lets the meeting hints consult the coach.
        hints.coach = coach;
        return coach;
    }
}
