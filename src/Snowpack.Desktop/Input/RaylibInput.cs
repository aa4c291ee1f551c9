using System.Text;
using Raylib_cs;

namespace Snowpack.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse and typed characters into the engine's input once per
/// frame. The pointer goes through the letterbox into canvas reference units.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private readonly StringBuilder _typed = new();
    private readonly PointerGate _gate = new();

    /// <summary>Where the test advertisements take the pointer first (the overlay reads it to draw its close button pressed).</summary>
    public AdPointerGate AdGate { get; } = new();

    /// <summary>Where the social SDK's sign-in screen takes the pointer while it covers the game.</summary>
    public SignInPointerGate SignInGate { get; } = new();

    /// <param name="ads">The ad network, when there is one: its overlay takes the pointer first.</param>
    /// <param name="social">The social SDK, when there is one: its sign-in screen takes what the ads leave.</param>
    public void Poll(InputState input, Letterbox box, SimulatedAdNetwork? ads = null, SimulatedSocialSdk? social = null)
    {
        foreach (var (from, to) in KeyMap)
        {
            if (Raylib.IsKeyDown(from))
            {
                input.SetKey(to, true);
            }
            else if (Raylib.IsKeyPressed(from))
            {
                // Pressed and released between two frames: still one press.
                input.TapKey(to);
            }
            else
            {
                input.SetKey(to, false);
            }
        }
        // The keypad's Enter ends a text edit like the main one.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter))
        {
            input.SetKey(Key.Enter, true);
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

        var mouse = Raylib.GetMousePosition();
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
        // An ad or the banner sees the pointer first; what it keeps never reaches a widget or the joystick.
        AdGate.FeedPointer(input, ads, canvas, down && !tapped, tapped);
        AdGate.FeedEscape(input, ads, Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsKeyDown(KeyboardKey.Escape));
        var adOnScreen = ads?.CurrentAd is not null;
        SignInGate.FeedPointer(input, social, canvas, down && !tapped, tapped, adOnScreen);
        SignInGate.FeedEscape(input, social, Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.IsKeyDown(KeyboardKey.Escape), adOnScreen);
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
