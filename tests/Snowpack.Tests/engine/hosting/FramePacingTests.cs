using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Hosting;

/// <summary>
/// The frame rate the window host asks for, frame by frame through the host loop: the window's
/// focus first, as the desktop frame reads it, then the request, then the tick.
/// </summary>
public sealed class FramePacingTests
{
    /// <summary>A window host without the window: a script of in-front or behind, one entry a frame.</summary>
    private sealed class ScriptedWindow(FocusPause pause, bool[] inFront, bool unthrottled) : IHostFrame
    {
        private int _frame;

        public List<int> Requested { get; } = new();

        public List<double> GameTimes { get; } = new();

        public bool CloseRequested => _frame >= inFront.Length;

        public float BeginFrame(Engine engine)
        {
            pause.Update(inFront[_frame]);
            Requested.Add(FramePacing.Request(engine, pause, unthrottled));
            return 1f / 60f;
        }

        public void Draw(Engine engine, float delta)
        {
        }

        public void EndFrame(Engine engine, int frame)
        {
            GameTimes.Add(engine.Time.timeAsDouble);
            _frame++;
        }
    }

    private static bool[] Script(int front, int behind, int back) =>
        [.. Enumerable.Repeat(true, front), .. Enumerable.Repeat(false, behind), .. Enumerable.Repeat(true, back)];

    [Theory]
    // The game's own target (-1: none, 60 then), what it asks for behind another window.
    [InlineData(-1, false, 60, 12)]
    [InlineData(30, false, 30, 12)]
    [InlineData(8, false, 8, 8)]
    // A benchmark asks for no cap, in front or not.
    [InlineData(-1, true, 0, 0)]
    public void The_background_asks_for_a_dozen_frames_a_second_and_the_front_for_the_games_own_rate(int gameTarget, bool unthrottled, int inFront, int behind)
    {
        var engine = new Engine();
        engine.Time.targetFrameRate = gameTarget;
        var pause = new FocusPause(engine);
        var window = new ScriptedWindow(pause, Script(front: 5, behind: 10, back: 5), unthrottled);

        var frames = HostLoop.Run(engine, window, frameLimit: null);

        Assert.Equal(20, frames);
        int[] expected = [.. Enumerable.Repeat(inFront, 5), .. Enumerable.Repeat(behind, 10), .. Enumerable.Repeat(inFront, 5)];
        Assert.Equal(expected, window.Requested);
    }

    [Fact]
    public void The_slowed_frames_are_the_paused_ones_and_play_resumes_at_full_rate()
    {
        var engine = new Engine();
        var pause = new FocusPause(engine);
        var window = new ScriptedWindow(pause, Script(front: 3, behind: 6, back: 3), unthrottled: false);

        HostLoop.Run(engine, window, frameLimit: null);

        // Game time stands still exactly while the window is behind and the rate is low.
        for (var i = 0; i < window.Requested.Count; i++)
        {
            var advanced = window.GameTimes[i] > (i == 0 ? 0.0 : window.GameTimes[i - 1]);
            Assert.Equal(window.Requested[i] == FramePacing.DefaultRate, advanced);
        }
        Assert.Equal(FramePacing.DefaultRate, window.Requested[^1]);
        Assert.False(pause.IsPaused);
    }
}
