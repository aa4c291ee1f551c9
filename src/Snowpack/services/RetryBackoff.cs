namespace Snowpack;

/// <summary>
/// The wait before a failed ad load is asked for again: 1 s after the first failure, doubling
/// with each failure in a row up to 64 s, back to 1 s once a load fills. Without fill the game
/// keeps retrying, as before, but no longer hammers the network (and the log) every second.
/// Counted in unscaled seconds, so a paused game does not hold the retry back.
/// </summary>
public sealed class RetryBackoff
{
    public const float FirstDelay = 1f;

    public const float MaxDelay = 64f;

    private float _left = -1f;

    /// <summary>The wait the next failure will get.</summary>
    public float NextDelay { get; private set; } = FirstDelay;

    /// <summary>A retry is waiting its turn.</summary>
    public bool Pending => _left >= 0f;

    /// <summary>
    /// A load failed: schedules one retry. A second report of the same failure (the SDK tells it
    /// through more than one notification) while a retry waits neither doubles nor adds one.
    /// </summary>
    public void Failed()
    {
        if (Pending)
        {
            return;
        }
        _left = NextDelay;
        NextDelay = MathF.Min(NextDelay * 2f, MaxDelay);
    }

    /// <summary>A load filled: the next failure waits the first delay again, and no retry is needed now.</summary>
    public void Filled()
    {
        NextDelay = FirstDelay;
        _left = -1f;
    }

    /// <summary>Moves the wait on; true once, in the call where the retry is due.</summary>
    public bool Tick(float seconds)
    {
        if (!Pending)
        {
            return false;
        }
        _left -= seconds;
        if (_left > 0f)
        {
            return false;
        }
        _left = -1f;
        return true;
    }
}
