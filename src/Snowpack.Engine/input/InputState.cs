using System.Numerics;
using System.Text;

namespace Snowpack.Platform;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The buttons of a gamepad, by their place (A is the lower face button).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
    Start,
    Back,
}

/// <summary>
/// Keyboard and pointer for one frame. The host (or a test, or the autoplay bot) sets the raw
/// state; <see cref="BeginFrame"/> turns it into went-down / held / went-up edges. Pointer
/// coordinates are canvas reference units (1080 × 1920, origin top-left).
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    // Keys with anything to work out at the next frame (down now, or down, held or up last
    // frame): the frame walks these, not the whole keyboard.
    private readonly int[] _live = new int[KeyCount];
    private readonly bool[] _isLive = new bool[KeyCount];
    private int _liveCount;
    private readonly StringBuilder _typedPending = new();
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padRaw = new bool[PadCount];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padDown = new bool[PadCount];
    // No pad button down, held or just pressed: the frame has nothing to work out for the pad
    // (most players never plug one in). Cleared by any change from the host.
    private bool _padQuiet = true;
    private Vector2 _padStickRaw;
    private bool _rawPointer;
    private bool _rawPointerPressedSinceLastFrame;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Set by the UI when a widget took this frame's pointer press.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>
    /// A text field has the keyboard this frame: every key then belongs to it, so the game's
    /// and the debug keys read as not pressed (typing "Lili" must not press I twice and L).
    /// Set by the UI when a field is focused at any point of the frame; cleared by the next frame.
    /// </summary>
    public bool TextEntry { get; private set; }

    /// <summary>The gamepad's left stick, each axis in [-1, 1], up positive; zero without a gamepad.</summary>
    public Vector2 PadStick { get; private set; }

    public bool GetPadButton(PadButton button) => _padHeld[(int)button];

    public bool GetPadButtonDown(PadButton button) => _padDown[(int)button];

    public void SetPadButton(PadButton button, bool isDown)
    {
        _padRaw[(int)button] = isDown;
        _padQuiet = false;
    }

    public void SetPadStick(Vector2 stick) => _padStickRaw = stick;

    public bool GetKeyDown(Key key) => !TextEntry && _down[(int)key];

    public bool GetKey(Key key) => !TextEntry && _held[(int)key];

    public bool GetKeyUp(Key key) => !TextEntry && _up[(int)key];

    /// <summary>The key went down this frame, whoever has the keyboard: for the text field itself.</summary>
    internal bool KeyDownForText(Key key) => _down[(int)key];

    internal void ClaimKeysForText() => TextEntry = true;

    public void SetKey(Key key, bool isDown)
    {
        _raw[(int)key] = isDown;
        Live((int)key);
    }

    private void Live(int key)
    {
        if (!_isLive[key])
        {
            _isLive[key] = true;
            _live[_liveCount++] = key;
        }
    }

    /// <summary>A press and release within one frame still counts as a press.</summary>
    public void TapKey(Key key)
    {
        _raw[(int)key] = true;
        Live((int)key);
        _tapped.Add(key);
    }

    private readonly List<Key> _tapped = new();

    public void SetPointer(Vector2 position, bool isDown)
    {
        PointerPositionRaw = position;
        if (isDown && !_rawPointer)
        {
            _rawPointerPressedSinceLastFrame = true;
        }
        _rawPointer = isDown;
    }

    private Vector2 PointerPositionRaw { get; set; }

    public void Type(string text) => _typedPending.Append(text);

    /// <summary>The keys held this frame, bit k−1 for key k (<see cref="Key.None"/> has none): a race recording keeps them per frame.</summary>
    public ulong HeldKeys
    {
        get
        {
            var mask = 0UL;
            for (var n = 0; n < _liveCount; n++)
            {
                var i = _live[n];
                if (_held[i] && i > 0)
                {
                    mask |= 1UL << (i - 1);
                }
            }
            return mask;
        }
    }

    /// <summary>The pad buttons held this frame, bit k for button k.</summary>
    public int HeldPadButtons
    {
        get
        {
            var mask = 0;
            if (_padQuiet)
            {
                return mask;
            }
            for (var i = 0; i < PadCount; i++)
            {
                if (_padHeld[i])
                {
                    mask |= 1 << i;
                }
            }
            return mask;
        }
    }

    /// <summary>
    /// Replaces everything the host gathered for the next frame with a recorded frame: exactly
    /// these keys and pad buttons down, no pointer, no stick, nothing typed.
    /// </summary>
    public void SetRecorded(ulong keys, int padButtons)
    {
        for (var k = 1; k < KeyCount && k <= 64; k++)
        {
            var down = (keys & (1UL << (k - 1))) != 0;
            if (_raw[k] != down || _held[k] != down)
            {
                SetKey((Key)k, down);
            }
        }
        _tapped.Clear();
        for (var i = 0; i < PadCount; i++)
        {
            _padRaw[i] = (padButtons & (1 << i)) != 0;
        }
        _padQuiet = false;
        _padStickRaw = Vector2.Zero;
        _rawPointer = false;
        _rawPointerPressedSinceLastFrame = false;
        PointerPositionRaw = new Vector2(-1f, -1f);
        _typedPending.Clear();
    }

    /// <summary>
    /// No key is held, down or up this frame (and none will read so until one is set): a reader
    /// of many keys can take them all as up at once.
    /// </summary>
    internal bool NoKeys => _liveCount == 0;

    /// <summary>No key and no pad button went down this frame.</summary>
    internal bool NonePressed { get; private set; } = true;

    internal void BeginFrame()
    {
        var pressed = false;
        for (var n = 0; n < _liveCount;)
        {
            var i = _live[n];
            var now = _raw[i];
            _down[i] = now && !_held[i];
            pressed |= _down[i];
            _up[i] = !now && _held[i];
            _held[i] = now;
            if (!now && !_up[i])
            {
                // Up and seen going up: nothing changes until the key is pressed again.
                _isLive[i] = false;
                _live[n] = _live[--_liveCount];
            }
            else
            {
                n++;
            }
        }
        foreach (var k in _tapped)
        {
            // Released again so the next frame sees the key go up.
            _raw[(int)k] = false;
        }
        _tapped.Clear();

        if (!_padQuiet)
        {
            var any = false;
            for (var i = 0; i < PadCount; i++)
            {
                _padDown[i] = _padRaw[i] && !_padHeld[i];
                _padHeld[i] = _padRaw[i];
                any |= _padRaw[i];
                pressed |= _padDown[i];
            }
            // All up and none went down: every edge and hold now reads false, as it will until a button changes.
            _padQuiet = !any;
        }
        PadStick = _padStickRaw;
        NonePressed = !pressed;

        var wasHeld = PointerHeld;
        var held = _rawPointer || _rawPointerPressedSinceLastFrame;
        PointerDown = held && !wasHeld;
        PointerUp = !held && wasHeld;
        PointerHeld = held;
        PointerPosition = PointerPositionRaw;
        _rawPointerPressedSinceLastFrame = false;
        PointerOverUi = false;
        TextEntry = false;

        TypedText = _typedPending.Length == 0 ? "" : _typedPending.ToString();
        _typedPending.Clear();
    }
}
