namespace Snowpack.Platform;

/// <summary>
/// Where audio sources send their sound: the headless recorder, or the desktop device. Every
/// call names the source; the backend reads the source's current <c>volume</c>, <c>mute</c>
/// and <c>loop</c> itself. A source has one main voice (a new non-one-shot play replaces it)
/// and any number of one-shot voices that overlap.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>
    /// Starts <paramref name="clip"/> on <paramref name="source"/>. It sounds at the source's
    /// volume times <paramref name="volumeScale"/> (the one-shot scale; 1 for the main voice), now
    /// and after every later volume change.
    /// </summary>
    void Play(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot);

    /// <summary>Stops every voice of the source.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's main voice is still sounding (muted counts as sounding).</summary>
    bool IsPlaying(AudioSource source);

    void SetMute(AudioSource source);

    void UpdateVolume(AudioSource source);

    /// <summary>The source's loop switch changed: the main voice loops on, or ends after its current cycle.</summary>
    void UpdateLoop(AudioSource source);
}

/// <summary>One clip started on a source, as the recording backend saw it.</summary>
/// <param name="Volume">Effective volume when it started: source volume × scale.</param>
public readonly record struct PlayedSound(
    string Clip,
    string Source,
    float Volume,
    float VolumeScale,
    bool Loop,
    bool OneShot,
    bool Muted,
    int Frame,
    float Time);

/// <summary>A voice sounding right now, with its current effective volume.</summary>
public readonly record struct SoundingVoice(string Clip, string Source, float Volume, bool Muted, bool Loop, bool OneShot);

/// <summary>
/// The headless backend: plays nothing, remembers every play, and keeps each voice "sounding"
/// for its clip's length of real (unscaled) time, or for ever while it loops, so tests can
/// ask what played and what is audible now. It keeps the most recent <see cref="MaxRecords"/>
/// plays, so a long headless soak does not grow without end.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    // Room for a few hundred plays from the start (a whole level plays about sixteen), so the
    // list does not grow in the middle of a race; a long soak doubles it now and then, up to
    // the cap. Voices are structs, so a play allocates nothing.
    private readonly List<PlayedSound> _plays = new(256);
    private readonly List<Voice> _voices = new(16);

    public int MaxRecords { get; set; } = 10_000;

    /// <summary>Plays, oldest first (the oldest are dropped past <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<PlayedSound> Plays => _plays;

    public void Play(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        var time = source.Engine.Time;
        var now = time.unscaledTime;
        RemoveVoices(source, now, onlyEnded: true, onlyMain: false);
        if (!oneShot)
        {
            RemoveVoices(source, now, onlyEnded: false, onlyMain: true);
        }
        _voices.Add(new Voice(source, clip, volumeScale, oneShot, now, loop && !oneShot ? double.PositiveInfinity : now + clip.length));
        if (_plays.Count >= Math.Max(1, MaxRecords))
        {
            // Drop the older half at once, so trimming costs little per play.
            _plays.RemoveRange(0, Math.Max(1, _plays.Count / 2));
        }
        _plays.Add(new PlayedSound(clip.name, source.gameObject.name, source.volume * volumeScale, volumeScale, loop && !oneShot, oneShot, source.mute, time.frameCount, now));
    }

    public void Stop(AudioSource source) => RemoveVoices(source, 0d, onlyEnded: false, onlyMain: false);

    public bool IsPlaying(AudioSource source)
    {
        Prune(source);
        foreach (var v in _voices)
        {
            if (v.Source == source && !v.OneShot)
            {
                return true;
            }
        }
        return false;
    }

    // Volume and mute are read from the source whenever a voice is inspected, so these only
    // need to drop voices that ended before the change.
    public void SetMute(AudioSource source) => Prune(source);

    public void UpdateVolume(AudioSource source) => Prune(source);

    public void UpdateLoop(AudioSource source)
    {
        Prune(source);
        var now = source.Engine.Time.unscaledTime;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Source != source || v.OneShot)
            {
                continue;
            }
            if (source.loop)
            {
                v.EndsAt = double.PositiveInfinity;
            }
            else
            {
                // The cycle under way finishes, as it would on a device.
                var len = v.Clip.length;
                var cycles = len <= 0f ? 0 : Math.Ceiling((now - v.StartedAt) / len);
                v.EndsAt = v.StartedAt + Math.Max(1, cycles) * len;
            }
            _voices[i] = v;
        }
    }

    /// <summary>Voices sounding now on <paramref name="source"/> (or on every source).</summary>
    public IReadOnlyList<SoundingVoice> Sounding(AudioSource? source = null)
    {
        var list = new List<SoundingVoice>();
        foreach (var v in _voices)
        {
            if (source is not null && v.Source != source)
            {
                continue;
            }
            if (v.Ended(v.Source.Engine.Time.unscaledTime))
            {
                continue;
            }
            list.Add(new SoundingVoice(v.Clip.name, v.Source.gameObject.name, v.Source.volume * v.Scale, v.Source.mute, !v.OneShot && v.Source.loop, v.OneShot));
        }
        return list;
    }

    /// <summary>Plays of the named clip, oldest first.</summary>
    public IReadOnlyList<PlayedSound> PlaysOf(string clip) => _plays.FindAll(p => p.Clip == clip);

    public void Clear()
    {
        _plays.Clear();
        _voices.Clear();
    }

    public void Dispose() => Clear();

    private void Prune(AudioSource source) => RemoveVoices(source, source.Engine.Time.unscaledTime, onlyEnded: true, onlyMain: false);

    /// <summary>
    /// Drops the source's voices (only those ended by <paramref name="now"/>, or only its main
    /// voice), keeping the rest in order. A plain loop rather than RemoveAll with a lambda: this
    /// runs on every play and volume change, and a capturing lambda would allocate each time.
    /// </summary>
    private void RemoveVoices(AudioSource source, double now, bool onlyEnded, bool onlyMain)
    {
        var kept = 0;
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var drop = v.Source == source && (!onlyEnded || v.Ended(now)) && (!onlyMain || !v.OneShot);
            if (!drop)
            {
                _voices[kept++] = v;
            }
        }
        if (kept < _voices.Count)
        {
            _voices.RemoveRange(kept, _voices.Count - kept);
        }
    }

    private struct Voice(AudioSource source, AudioClip clip, float scale, bool oneShot, double startedAt, double endsAt)
    {
        public AudioSource Source { get; } = source;

        public AudioClip Clip { get; } = clip;

        public float Scale { get; } = scale;

        public bool OneShot { get; } = oneShot;

        public double StartedAt { get; } = startedAt;

        public double EndsAt { get; set; } = endsAt;

        public readonly bool Ended(double now) => now >= EndsAt - 1e-6;
    }
}
