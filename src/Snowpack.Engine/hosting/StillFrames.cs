using System.Numerics;

namespace Snowpack.Platform;

/// <summary>How the window host draws one frame.</summary>
public enum FrameDraw
{
    /// <summary>Drawn and put on screen.</summary>
    Shown,

    /// <summary>
    /// Only its draw list is built (nothing is rasterised or presented): the screen keeps the last
    /// picture, which that list is compared with.
    /// </summary>
    ListOnly,
}

/// <summary>
/// Decides, frame by frame, whether a window host must draw and present or may keep the picture
/// it shows. A still screen (the home screen at rest) costs a core or two of software
/// rasterising for a picture that does not change; its draw list costs a tenth of that. The game
/// still ticks and the input is still read every frame, at the full rate:
/// <list type="bullet">
/// <item>shown frames with the same list and the same pixels as the frame before, for
/// <see cref="HoldSeconds"/>, make the picture still (the pixels show that what the lists let
/// pass, a hidden drifting texture, does not show: a drift too slow to change the pixels from
/// one frame to the next has changed them by then);</item>
/// <item>while it is still, frames build their list only, and one that differs is shown by the next frame;</item>
/// <item>input (pointer, keys, pad, text), a window change (size, focus, full screen) or being
/// off: every frame is shown at once;</item>
/// <item>a still picture is shown again every <see cref="RedrawSeconds"/> whatever the lists say
/// (a window uncovered without a repaint, anything a list leaves out).</item>
/// </list>
/// </summary>
public sealed class StillFrames
{
    /// <summary>The longest a still picture goes without being drawn again.</summary>
    public const double RedrawSeconds = 0.5;

    /// <summary>
    /// A stick resting nearer its centre than this is no input: half the joystick's own dead zone,
    /// so a worn pad that never quite centres does not keep a still picture drawn.
    /// </summary>
    public const float StickRest = 0.05f;

    /// <summary>How long shown frames must match before the picture counts as still.</summary>
    public const double HoldSeconds = 0.5;

    // Since when the shown frames have matched: the hold counts from here.
    private double _pictureSince = double.PositiveInfinity;
    private readonly bool _enabled;
    private bool _still;
    private double _lastShown = double.NegativeInfinity;
    private bool _hadInput;
    private Vector2 _pointer;
    private bool _pointerHeld;
    private ulong _keys;
    private int _padButtons;

    /// <param name="enabled">Off for benchmarks and screenshots, which measure and keep every drawn frame.</param>
    public StillFrames(bool enabled) => _enabled = enabled;

    public bool Enabled => _enabled;

    /// <summary>Whether the picture on screen is known still (the last shown frame drew the list before it).</summary>
    public bool IsStill => _still;

    /// <summary>Frames shown, and frames that only built their list, since start.</summary>
    public int ShownFrames { get; private set; }

    public int ListOnlyFrames { get; private set; }

    /// <summary>
    /// Called after the tick, before drawing: how to draw this frame.
    /// <paramref name="windowChanged"/>: the window was resized, refocused, minimised or restored this frame.
    /// </summary>
    public FrameDraw Decide(Engine engine, bool windowChanged)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = InputArrived(engine.Input);
        var now = engine.Time.unscaledTimeAsDouble;
        if (!_enabled || !_still || input || windowChanged || now - _lastShown >= RedrawSeconds)
        {
            return FrameDraw.Shown;
        }
        return FrameDraw.ListOnly;
    }

    /// <summary>
    /// Called after drawing with what <see cref="Decide"/> said and whether the frame was the same
    /// as the one on screen: for a shown frame, its list and its pixels; for a list-only frame, its
    /// list (a list that cannot be compared is never the same).
    /// </summary>
    public void Drew(Engine engine, FrameDraw how, bool sameAsShown)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (how == FrameDraw.Shown)
        {
            ShownFrames++;
            var now = engine.Time.unscaledTimeAsDouble;
            _lastShown = now;
            if (!sameAsShown)
            {
                _pictureSince = now;
            }
            _still = sameAsShown && now - _pictureSince >= HoldSeconds;
            return;
        }
        ListOnlyFrames++;
        if (!sameAsShown)
        {
            // Something moved without input (a timer, a reply from a service): the next frame
            // shows it, as any frame of a picture not known still does.
            _still = false;
            // The hold starts again, from here: a change gone by the next frame (a blip) leaves
            // shown frames that match, and they must hold for as long again.
            _pictureSince = engine.Time.unscaledTimeAsDouble;
        }
    }

    /// <summary>
    /// Anything the player did this frame, or the frame after it (a release is still an answer to
    /// show): a pointer that moved or is held, a key or pad button held, the stick pushed, text typed.
    /// </summary>
    private bool InputArrived(InputState input)
    {
        var keys = input.HeldKeys;
        var pad = input.HeldPadButtons;
        var now = input.PointerPosition != _pointer || input.PointerHeld || _pointerHeld != input.PointerHeld
            || keys != 0 || keys != _keys || pad != 0 || pad != _padButtons
            || input.PadStick.Length() >= StickRest || input.TypedText.Length > 0;
        _pointer = input.PointerPosition;
        _pointerHeld = input.PointerHeld;
        _keys = keys;
        _padButtons = pad;
        var arrived = now || _hadInput;
        _hadInput = now;
        return arrived;
    }
}
