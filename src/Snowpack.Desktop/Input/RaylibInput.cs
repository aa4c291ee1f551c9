using System.Text;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse, first gamepad and typed characters into the engine's input
/// once per frame. The pointer goes through the letterbox into canvas reference units.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private readonly StringBuilder _typed = new();
    private readonly bool[] _held = new bool[KeyMap.Length];

    // Keys raylib queued as pressed since the last frame, by raylib key code.
    private readonly bool[] _queued = new bool[512];
    private readonly List<int> _queuedCodes = new();
    private readonly PointerGate _gate = new();

    /// <summary>Where the test advertisements take the pointer first (the overlay reads it to draw its close button pressed).</summary>
    public AdPointerGate AdGate { get; } = new();

    /// <summary>Where the social SDK's sign-in screen takes the pointer while it covers the game.</summary>
    public SignInPointerGate SignInGate { get; } = new();

    /// <param name="ads">The ad network, when there is one: its overlay takes the pointer first.</param>
    /// <param name="social">The social SDK, when there is one: its sign-in screen takes what the ads leave.</param>
    public void Poll(InputState input, Letterbox box, IAdOverlay? ads = null, ISignInOverlay? social = null)
    {
        // A tap shorter than a frame is down and up again before raylib's key state is read,
        // so IsKeyPressed misses it; raylib's queue of pressed keys keeps every press.
        foreach (var code in _queuedCodes)
        {
            _queued[code] = false;
        }
        _queuedCodes.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code > 0 && code < _queued.Length && !_queued[code])
            {
                _queued[code] = true;
                _queuedCodes.Add(code);
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (from, to) = KeyMap[i];
            if (Raylib.IsKeyDown(from))
            {
                input.SetKey(to, true);
                _held[i] = true;
            }
            else if (Raylib.IsKeyPressed(from) || _queued[(int)from])
            {
                // Pressed and released between two frames: still one press.
                input.TapKey(to);
                _held[i] = false;
            }
            else if (_held[i])
            {
                // Only a key this window held is let go here: a tap the game made itself (a bot, a
                // scripted look at the menus) lasts its frame.
                input.SetKey(to, false);
                _held[i] = false;
            }
        }
        // The keypad's Enter ends a text edit like the main one.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            input.SetKey(Key.Enter, true);
        }
        else if (_queued[(int)KeyboardKey.KpEnter])
        {
            input.TapKey(Key.Enter);
        }

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                _typed.Append(new Rune(c).ToString());
            }
        }
        if (_typed.Length > 0)
        {
            input.Type(_typed.ToString());
        }

        // Raylib reports the mouse in screen units; the letterbox is in pixels (more of them on a high-DPI screen).
        var mouse = Raylib.GetMousePosition() * PixelsPerScreenUnit();
        var canvas = box.WindowToCanvas(mouse);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var down = _gate.Update(held || pressed, box.Contains(mouse));
        // A click shorter than a frame: down and up again, so the UI sees both.
        var tapped = down && pressed && !held;
        if (tapped)
        {
            _gate.Update(false, box.Contains(mouse));
        }
        var padBack = PollGamepad(input, out var padBackHeld);

        // An ad or the banner sees the pointer first; what it keeps never reaches a widget or the joystick.
        // A gamepad's B is its Esc: it closes an ad or the sign-in screen that may be closed.
        var escPressed = Raylib.IsKeyPressed(KeyboardKey.Escape) || padBack;
        var escHeld = Raylib.IsKeyDown(KeyboardKey.Escape) || padBackHeld;
        AdGate.FeedPointer(input, ads, canvas, down && !tapped, tapped);
        AdGate.FeedEscape(input, ads, escPressed, escHeld);
        var adOnScreen = ads?.CurrentAd is not null;
        SignInGate.FeedPointer(input, social, canvas, down && !tapped, tapped, adOnScreen);
        SignInGate.FeedEscape(input, social, escPressed, escHeld, adOnScreen);
        if (adOnScreen || social?.SignInVisible == true)
        {
            // What covers the game has the gamepad too.
            input.SetPadButton(PadButton.B, false);
            input.SetPadButton(PadButton.A, false);
            input.SetPadButton(PadButton.Start, false);
        }
    }

    private static Vector2 PixelsPerScreenUnit()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        return w > 0 && h > 0 ? new Vector2((float)Raylib.GetRenderWidth() / w, (float)Raylib.GetRenderHeight() / h) : Vector2.One;
    }

    private static readonly (GamepadButton From, PadButton To)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
    ];

    /// <summary>
    /// The first gamepad: its buttons by place and its left stick, up positive (raylib's y grows
    /// downwards). Returns whether B went down this frame, and in <paramref name="backHeld"/> whether it is held.
    /// </summary>
    private static bool PollGamepad(InputState input, out bool backHeld)
    {
        const int pad = 0;
        var connected = Raylib.IsGamepadAvailable(pad);
        foreach (var (from, to) in PadMap)
        {
            input.SetPadButton(to, connected && Raylib.IsGamepadButtonDown(pad, from));
        }
        input.SetPadStick(connected
            ? new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero);
        backHeld = connected && Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
        return connected && Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight);
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        map.AddRange(
        [
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        ]);
        return map.ToArray();
    }
}
