using System.Diagnostics;

namespace Snowpack.Platform;

/// <summary>
/// What a host adds around the engine's frame. The window host polls its window and input,
/// draws and presents; the headless host adds nothing but a fixed frame time.
/// </summary>
public interface IHostFrame
{
    /// <summary>The window was closed or a signal asked the process to stop.</summary>
    bool CloseRequested { get; }

    /// <summary>Gathers this frame's window events and input into the engine; returns the frame time to tick with.</summary>
    float BeginFrame(Engine engine);

    /// <summary>Draws what the tick left. Timed with the tick as the frame's CPU work.</summary>
    void Draw(Engine engine, float delta);

    /// <summary>Hands the picture to the screen and services the audio device; not part of the frame's CPU time.</summary>
    void EndFrame(Engine engine, int frame);
}

/// <summary>Hears of every frame the loop ran, with its CPU times: benchmarks.</summary>
public interface IFrameObserver
{
    void OnFrame(double tickMilliseconds, double frameMilliseconds);
}

/// <summary>
/// The one frame loop every host runs: input, tick, draw, present, until the window closes,
/// the game asks to exit (<see cref="HostControl"/>) or the frame limit is reached. Quitting
/// the engine afterwards is the caller's, so a host can still read the last picture first.
/// </summary>
public static class HostLoop
{
    /// <returns>The frames run.</returns>
    public static int Run(Engine engine, IHostFrame host, int? frameLimit, IFrameObserver? observer = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(host);
        var control = engine.Services.Get<HostControl>();
        var cpu = new Stopwatch();
        var frame = 0;
        while (!host.CloseRequested && control is not { ExitRequested: true } && (frameLimit is not { } limit || frame < limit))
        {
            var delta = host.BeginFrame(engine);
            cpu.Restart();
            engine.Tick(delta);
            var tick = cpu.Elapsed.TotalMilliseconds;
            host.Draw(engine, delta);
            cpu.Stop();
            observer?.OnFrame(tick, cpu.Elapsed.TotalMilliseconds);
            host.EndFrame(engine, frame);
            frame++;
        }
        return frame;
    }

    /// <summary>The code the process ends with: what the game asked for, else 0.</summary>
    public static int ExitCode(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<HostControl>() is { ExitRequested: true } control ? control.ExitCode : 0;
    }
}
