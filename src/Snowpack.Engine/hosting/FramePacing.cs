namespace Snowpack.Platform;

/// <summary>
/// The frame rate a window host asks for. In front: the game's own target, else 60. In the
/// background the game is paused (<see cref="FocusPause"/>) and its picture does not change, so
/// a dozen frames a second keep the window answering (focus coming back is seen within a frame)
/// without a core of software rendering behind another program.
/// </summary>
public static class FramePacing
{
    public const int DefaultRate = 60;

    public const int BackgroundRate = 12;

    /// <returns>Frames a second; 0 asks for no cap at all (benchmarks).</returns>
    public static int Request(Engine engine, FocusPause pause, bool unthrottled)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(pause);
        if (unthrottled)
        {
            return 0;
        }
        var wanted = engine.Time.targetFrameRate > 0 ? engine.Time.targetFrameRate : DefaultRate;
        return pause.IsPaused ? Math.Min(wanted, BackgroundRate) : wanted;
    }
}
