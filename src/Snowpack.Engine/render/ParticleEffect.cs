namespace Snowpack.Platform;

/// <summary>
/// A particle effect the renderer draws by kind ("snow", "speed", "confetti"). It counts game
/// time: a burst (not <see cref="loop"/>) plays for <see cref="duration"/> seconds.
/// Activating the object plays it when <see cref="playOnAwake"/> is set; deactivating stops it.
/// </summary>
public sealed class ParticleEffect : Component
{
    private bool _playing;
    private double _startedAt;

    public string kind { get; set; } = "";

    public bool playOnAwake { get; set; }

    public bool loop { get; set; } = true;

    /// <summary>Seconds a burst lasts.</summary>
    public float duration { get; set; } = 1f;

    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>How big the effect is drawn, 1 as authored: snow kicked up by a bigger ball flies wider.</summary>
    public float size { get; set; } = 1f;

    /// <summary>Bumped by every <see cref="Play"/> that starts the effect, so the renderer restarts its particles.</summary>
    public int PlayCount { get; private set; }

    public bool isPlaying => _playing && (loop || SecondsPlaying < duration);

    /// <summary>Game seconds since the effect started, 0 when stopped.</summary>
    public float SecondsPlaying => _playing ? (float)(Time.timeAsDouble - _startedAt) : 0f;

    /// <summary>Starts the effect; one already playing goes on undisturbed.</summary>
    public void Play()
    {
        if (isPlaying)
        {
            return;
        }
        _playing = true;
        _startedAt = Time.timeAsDouble;
        PlayCount++;
    }

    public void Stop() => _playing = false;

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => _playing = false;
}
