using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Hosting;

/// <summary>
/// Which frames the window host draws and presents, frame by frame through the host loop: the
/// input goes into the engine before the tick as the desktop frame puts it there, the decision
/// is taken after the tick, and the "picture" of each frame is a number that a script sets (what
/// the draw list and pixels would say), compared with the one last shown.
/// </summary>
public sealed class StillFramesTests
{
    private const int Frames = 240;

    // The hold at 60 frames a second.
    private const int HoldFrames = (int)(StillFrames.HoldSeconds * 60);

    /// <summary>A window host without the window: the picture each frame would draw, and what the player does.</summary>
    private sealed class ScriptedWindow(StillFrames still, Func<int, int> picture) : IHostFrame
    {
        private int _frame;
        private int? _onScreen;

        public Action<int, InputState>? Player { get; init; }

        public Func<int, bool> WindowChanged { get; init; } = static _ => false;

        public List<FrameDraw> Drawn { get; } = new();

        /// <summary>What the screen showed after each frame.</summary>
        public List<int?> OnScreen { get; } = new();

        public bool CloseRequested => _frame >= Frames;

        public float BeginFrame(Engine engine)
        {
            Player?.Invoke(_frame, engine.Input);
            return 1f / 60f;
        }

        public void Draw(Engine engine, float delta)
        {
            var how = still.Decide(engine, WindowChanged(_frame));
            var now = picture(_frame);
            var same = now == _onScreen;
            if (how == FrameDraw.Shown)
            {
                _onScreen = now;
            }
            still.Drew(engine, how, same);
            Drawn.Add(how);
        }

        public void EndFrame(Engine engine, int frame)
        {
            OnScreen.Add(_onScreen);
            _frame++;
        }
    }

    private static ScriptedWindow Run(Func<int, int> picture, bool enabled = true, Action<int, InputState>? player = null, Func<int, bool>? windowChanged = null)
    {
        var engine = new Engine();
        var window = new ScriptedWindow(new StillFrames(enabled), picture) { Player = player, WindowChanged = windowChanged ?? (static _ => false) };
        Assert.Equal(Frames, HostLoop.Run(engine, window, frameLimit: null));
        return window;
    }

    private static List<int> ShownFrames(ScriptedWindow window) =>
        Enumerable.Range(0, window.Drawn.Count).Where(i => window.Drawn[i] == FrameDraw.Shown).ToList();

    [Fact]
    public void A_picture_that_holds_still_is_drawn_for_half_a_second_then_only_twice_a_second()
    {
        var window = Run(static _ => 7);

        var shown = ShownFrames(window);
        // The first frame has nothing to match; then the hold.
        Assert.Equal(Enumerable.Range(0, HoldFrames + 1), shown.Take(HoldFrames + 1));
        Assert.Equal(FrameDraw.ListOnly, window.Drawn[HoldFrames + 1]);
        // After it, one shown frame each half second (30 frames at 60 a second), never fewer.
        var redraws = shown.Skip(HoldFrames).ToList();
        Assert.True(redraws.Count >= (Frames - HoldFrames) / 31, string.Join(",", redraws));
        for (var i = 1; i < redraws.Count; i++)
        {
            Assert.InRange(redraws[i] - redraws[i - 1], 29, 31);
        }
        Assert.All(window.OnScreen, static p => Assert.Equal(7, p));
    }

    [Fact]
    public void A_change_a_list_only_frame_sees_is_on_screen_the_next_frame_and_moves_at_the_full_rate()
    {
        // Still until frame 100, then a slide of 20 frames, then still again.
        var window = Run(static f => f < 100 ? 0 : Math.Min(f, 120));

        Assert.Equal(FrameDraw.ListOnly, window.Drawn[99]);
        Assert.Equal(FrameDraw.ListOnly, window.Drawn[100]);
        Assert.Equal(0, window.OnScreen[100]);
        // Every frame of the slide after its first is shown as it is drawn.
        for (var f = 101; f <= 120; f++)
        {
            Assert.Equal(FrameDraw.Shown, window.Drawn[f]);
            Assert.Equal(f, window.OnScreen[f]);
        }
        // Still again once the hold has seen it stand: frame 121 is the first to match.
        Assert.Equal(FrameDraw.Shown, window.Drawn[120 + HoldFrames]);
        Assert.Equal(FrameDraw.ListOnly, window.Drawn[121 + HoldFrames]);
        Assert.Equal(120, window.OnScreen[^1]);
    }

    [Fact]
    public void A_change_gone_by_the_next_frame_is_drawn_and_the_picture_is_still_again_after_the_hold()
    {
        // One frame of something else, then the same picture as before.
        var window = Run(static f => f == 100 ? 1 : 0);

        Assert.Equal(FrameDraw.ListOnly, window.Drawn[100]);
        Assert.Equal(FrameDraw.Shown, window.Drawn[101]);
        Assert.Equal(0, window.OnScreen[101]);
        // Shown again for the hold, from the blip on; then kept.
        Assert.All(window.Drawn.Skip(101).Take(HoldFrames), static how => Assert.Equal(FrameDraw.Shown, how));
        Assert.Equal(FrameDraw.ListOnly, window.Drawn[101 + HoldFrames]);
    }

    public static TheoryData<string> Inputs => ["pointer moves", "pointer pressed", "key held", "pad button", "stick", "typed"];

    private static void Act(string what, InputState input)
    {
        switch (what)
        {
            case "pointer moves":
                input.SetPointer(new Vector2(300f, 400f), isDown: false);
                break;
            case "pointer pressed":
                input.SetPointer(Vector2.Zero, isDown: true);
                break;
            case "key held":
                input.SetKey(Key.Enter, isDown: true);
                break;
            case "pad button":
                input.SetPadButton(PadButton.A, isDown: true);
                break;
            case "stick":
                input.SetPadStick(new Vector2(0f, 0.8f));
                break;
            default:
                input.Type("a");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Input_on_a_still_picture_is_drawn_at_once_and_the_frame_after_it(string what)
    {
        // Input only at frame 100 (a pointer that moved stays put; held things are let go at 101).
        var window = Run(static _ => 3, player: (f, input) =>
        {
            if (f == 100)
            {
                Act(what, input);
            }
            else if (f == 101)
            {
                input.SetPointer(input.PointerPosition, isDown: false);
                input.SetKey(Key.Enter, isDown: false);
                input.SetPadButton(PadButton.A, isDown: false);
                input.SetPadStick(Vector2.Zero);
            }
        });

        Assert.Equal(FrameDraw.ListOnly, window.Drawn[99]);
        Assert.Equal(FrameDraw.Shown, window.Drawn[100]);
        Assert.Equal(FrameDraw.Shown, window.Drawn[101]);
        // The picture did not change: once the input has stopped, the frames keep it again.
        Assert.Contains(FrameDraw.ListOnly, window.Drawn.Skip(103).Take(3));
    }

    [Fact]
    public void A_stick_resting_inside_its_dead_zone_is_no_input()
    {
        // A pad whose stick never quite centres, from the start.
        var window = Run(static _ => 3, player: static (_, input) => input.SetPadStick(new Vector2(0.03f, -0.02f)));

        Assert.Equal(FrameDraw.ListOnly, window.Drawn[100]);
    }

    [Fact]
    public void A_window_change_on_a_still_picture_is_drawn_at_once()
    {
        var window = Run(static _ => 3, windowChanged: static f => f is 100 or 150);

        Assert.Equal(FrameDraw.ListOnly, window.Drawn[99]);
        Assert.Equal(FrameDraw.Shown, window.Drawn[100]);
        Assert.Equal(FrameDraw.ListOnly, window.Drawn[101]);
        Assert.Equal(FrameDraw.Shown, window.Drawn[150]);
    }

    [Fact]
    public void A_picture_that_changes_every_frame_is_always_drawn()
    {
        var window = Run(static f => f);

        Assert.All(window.Drawn, static how => Assert.Equal(FrameDraw.Shown, how));
        Assert.Equal(Frames - 1, window.OnScreen[^1]);
    }

    [Fact]
    public void Switched_off_for_benchmarks_and_screenshots_every_frame_is_drawn()
    {
        var window = Run(static _ => 7, enabled: false);

        Assert.All(window.Drawn, static how => Assert.Equal(FrameDraw.Shown, how));
    }
}
