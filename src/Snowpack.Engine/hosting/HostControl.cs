namespace Snowpack.Platform;

/// <summary>
/// What the game may ask of its host, found in <see cref="Engine.Services"/>: to end the
/// process (the autoplay bot after its last race), and whether there is a window at all.
/// </summary>
public sealed class HostControl
{
    public HostControl(bool headless) => Headless = headless;

    public bool Headless { get; }

    public bool ExitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>The host quits the engine (quit callbacks, store flush) after the current frame and exits with <paramref name="code"/>.</summary>
    public void RequestExit(int code = 0)
    {
        if (ExitRequested)
        {
            return;
        }
        ExitRequested = true;
        ExitCode = code;
    }
}

/// <summary>Builds the game into a fresh engine: registers its scenes and loads the first.</summary>
public delegate void GameBuilder(Engine engine, LaunchOptions options);
