namespace Snowpack.Platform;

/// <summary>
/// The engine's unscaled game time as a <see cref="TimeProvider"/>: what the store's write
/// interval is measured on, so it counts the seconds the game played (a headless series runs
/// many times faster than the wall clock) and a test steps it frame by frame.
/// </summary>
public sealed class GameClock(GameTime time) : TimeProvider
{
    private const long Frequency = 1_000_000;

    public override long TimestampFrequency => Frequency;

    public override long GetTimestamp() => (long)(time.unscaledTimeAsDouble * Frequency);
}
