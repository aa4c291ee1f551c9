namespace Snowpack.Platform;

/// <summary>
/// Ticks an engine at a fixed frame time as fast as it can: tests, autoplay, benchmarks and
/// <c>--headless</c>. As a <see cref="IHostFrame"/> it has nothing to draw.
/// </summary>
public sealed class HeadlessHost : IHostFrame
{
    private volatile bool _stopRequested;

    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    public float FrameSeconds { get; set; }

    public bool CloseRequested => _stopRequested;

    /// <summary>Ends <see cref="HostLoop.Run"/> after the current frame (a signal, from any thread).</summary>
    public void RequestStop() => _stopRequested = true;

    public void Frame() => Engine.Tick(FrameSeconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Tick(FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(frames);
    }

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Engine.Tick(FrameSeconds);
        }
        return condition();
    }

    float IHostFrame.BeginFrame(Engine engine) => FrameSeconds;

    void IHostFrame.Draw(Engine engine, float delta)
    {
    }

    void IHostFrame.EndFrame(Engine engine, int frame)
    {
    }
}
