namespace Snowpack.Tests.Platform.Persistence;

/// <summary>A clock a test moves by hand: the store's write interval and retry delays, the files' retries.</summary>
internal sealed class SteppedTime : TimeProvider
{
    public long Ticks { get; set; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Ticks;

    public void Advance(TimeSpan by) => Ticks += by.Ticks;

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
