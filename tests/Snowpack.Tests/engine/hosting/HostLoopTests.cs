/*
 * Checks the loop that runs the engine frame by frame: the order of its steps, what ends it, and
 * the exit code it reports. A FrameCounter component stands for the game, counting updates and
 * asking HostControl to exit; RecordingHost stands for the window, logging each call and closing
 * after a chosen frame. Game wires the engine, the control and the counter together, and
 * HostLoop.Run then returns how many frames ran. The headless host gets its own test, with an
 * observer collecting timings.
 */
using Snowpack.Platform;

namespace Snowpack.Tests.Desktop;

public sealed class HostLoopTests
{
    /// <summary>Counts frames the way a game would see them, and asks the host to exit at a chosen one.</summary>
    private sealed class FrameCounter : Component
    {
        public int Updates { get; private set; }

        public int? ExitAt { get; set; }

        public int ExitCode { get; set; }

        protected internal override void Update()
        {
            Updates++;
            // A null ExitAt equals no number, so a counter without one never asks to exit.
            if (Updates == ExitAt)
            {
                // Needs a HostControl among the engine's services, which Game registers before it
                // creates the counter.
                Engine.Services.Get<HostControl>()!.RequestExit(ExitCode);
            }
        }
    }

    /// <summary>A host that records the order of its calls and can close its "window" at a chosen frame.</summary>
    private sealed class RecordingHost(float delta, int? closeAfter = null) : IHostFrame
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Counts finished frames from the log itself, so the window asks to close only after frame
        /// n has been presented. Without closeAfter it stays open.
        /// </summary>
        public bool CloseRequested => closeAfter is { } n && Calls.Count(c => c.StartsWith("end", StringComparison.Ordinal)) >= n;

        public float BeginFrame(Engine engine)
        {
            // Logging frameCount shows on which side of the tick each call falls.
            Calls.Add($"begin {engine.Time.frameCount}");
            return delta;
        }

        public void Draw(Engine engine, float d) => Calls.Add($"draw {engine.Time.frameCount}");

        public void EndFrame(Engine engine, int frame) => Calls.Add($"end {frame}");
    }

    private sealed class CountingObserver : IFrameObserver
    {
        public List<(double Tick, double Frame)> Frames { get; } = new();

        public void OnFrame(double tickMilliseconds, double frameMilliseconds) => Frames.Add((tickMilliseconds, frameMilliseconds));
    }

    private static (Engine Engine, FrameCounter Counter) Game(HostControl? control = null)
    {
        var engine = new Engine(seed: 1);
        // Registered before any component exists, so that the counter can find it from its first
        // update.
        engine.Services.Set(control ?? new HostControl(headless: true));
        var counter = engine.CreateObject("Counter").AddComponent<FrameCounter>();
        return (engine, counter);
    }

    [Fact]
    public void Each_frame_gathers_input_before_the_tick_then_draws_then_presents()
    {
        var (engine, counter) = Game();
        var host = new RecordingHost(1f / 60f);

        var frames = HostLoop.Run(engine, host, frameLimit: 2);

        Assert.Equal(2, frames);
        Assert.Equal(2, counter.Updates);
        // frameCount moves on in the tick, so input is gathered for the frame about to run and drawing shows the one just run.
        Assert.Equal(["begin 0", "draw 1", "end 0", "begin 1", "draw 2", "end 1"], host.Calls);
    }

    /// <summary>
    /// The exit request comes during update 4, yet four frames are counted, so the frame in
    /// progress is finished. When several endings are set, the earliest wins: limit 10 with exit at
    /// 4 runs 4 frames. A limit of 0 runs none.
    /// </summary>
    public static TheoryData<int?, int?, int, int, int> Endings() => new()
    {
        // frame limit, game asks to exit after update n (code 3), window closes after frame n, frames run, exit code
        { 5, null, int.MaxValue, 5, 0 },
        { null, 4, int.MaxValue, 4, 3 },
        { 10, 4, int.MaxValue, 4, 3 },
        { 10, null, 2, 2, 0 },
        { 0, null, int.MaxValue, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_loop_ends_on_the_frame_limit_the_games_exit_request_or_the_window_closing(int? limit, int? exitAt, int closeAfter, int expectedFrames, int expectedCode)
    {
        var (engine, counter) = Game();
        counter.ExitAt = exitAt;
        // Set for every row, but the expected code is 3 only where the game really asks to exit; a
        // limit or a closed window gives 0.
        counter.ExitCode = 3;
        // int.MaxValue in the rows means the window never closes, since the parameter cannot be
        // null.
        var host = new RecordingHost(1f / 60f, closeAfter == int.MaxValue ? null : closeAfter);

        var frames = HostLoop.Run(engine, host, limit);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(expectedFrames, counter.Updates);
        Assert.Equal(expectedCode, HostLoop.ExitCode(engine));
    }

    [Fact]
    public void The_headless_host_ticks_its_fixed_frame_and_stops_when_asked()
    {
        var (engine, counter) = Game();
        var host = new HeadlessHost(engine, 0.05f);
        var observer = new CountingObserver();
        counter.ExitAt = null;

        var frames = HostLoop.Run(engine, host, frameLimit: 4, observer);
        // The stop must hold for a later Run as well, which therefore returns 0 frames and leaves
        // the observer at 4 entries.
        host.RequestStop();
        var after = HostLoop.Run(engine, host, frameLimit: 4, observer);

        Assert.Equal(4, frames);
        Assert.Equal(0, after);
        // Four frames of 0.05 seconds make 0.2, compared to four decimals because float sums are
        // not exact.
        Assert.Equal(0.2f, engine.Time.unscaledTime, 4);
        Assert.Equal(4, observer.Frames.Count);
        // The tick is part of the frame, so its time can never be the longer one. Exact durations
        // depend on the machine and are not checked.
        Assert.All(observer.Frames, f => Assert.True(f.Frame >= f.Tick && f.Tick >= 0, $"tick {f.Tick} ms, frame {f.Frame} ms"));
    }

    /// <summary>
    /// No HostControl is registered here, so the loop must cope with the missing service both while
    /// running and when asked for the exit code.
    /// </summary>
    [Fact]
    public void Without_host_control_the_loop_runs_to_its_limit_and_exits_with_zero()
    {
        var engine = new Engine(seed: 1);
        var host = new HeadlessHost(engine);

        Assert.Equal(3, HostLoop.Run(engine, host, frameLimit: 3));
        Assert.Equal(0, HostLoop.ExitCode(engine));
    }
}
