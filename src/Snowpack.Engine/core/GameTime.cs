namespace Snowpack.Platform;

/// <summary>The engine's clock. Scaled and unscaled time are kept apart; pause is a scale of 0.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;

    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame, or the fixed step inside a physics step.</summary>
    public float deltaTime => InFixedStep ? FixedStep : FrameDelta;

    public float unscaledDeltaTime { get; private set; }

    public float time => (float)_time;

    public double timeAsDouble => _time;

    public float unscaledTime => (float)_unscaledTime;

    public double unscaledTimeAsDouble => _unscaledTime;

    public float realtimeSinceStartup => (float)_unscaledTime;

    public float fixedDeltaTime => FixedStep;

    public int frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames per second the game asked for; the host honours it.</summary>
    public int targetFrameRate { get; set; } = -1;

    internal bool InFixedStep { get; set; }

    internal float FrameDelta { get; private set; }

    /// <summary>The clock's running totals: a replay puts back where the race's clock stood, so time stamps compare alike.</summary>
    public ClockState Clock
    {
        get => new(_time, _unscaledTime, frameCount, _timeScale);
        set
        {
            _time = value.Time;
            _unscaledTime = value.UnscaledTime;
            frameCount = value.FrameCount;
            timeScale = value.TimeScale;
        }
    }

    /// <summary>Whether a frame of <paramref name="realDelta"/> would read other deltas than this one's, to the bit.</summary>
    internal bool DeltasChangeWith(float realDelta) =>
        BitConverter.SingleToInt32Bits(realDelta) != BitConverter.SingleToInt32Bits(unscaledDeltaTime)
        || BitConverter.SingleToInt32Bits(realDelta * _timeScale) != BitConverter.SingleToInt32Bits(FrameDelta);

    internal void BeginFrame(float realDelta)
    {
        frameCount++;
        unscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        FrameDelta = realDelta * _timeScale;
        _time += FrameDelta;
    }

}

/// <summary>See <see cref="GameTime.Clock"/>.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, int FrameCount, float TimeScale);
