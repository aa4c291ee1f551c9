namespace Snowpack.Platform;

/// <summary>
/// Plays clips through the engine's audio backend. One main voice (<see cref="Play"/>, which
/// restarts it) plus any number of overlapping one-shots. <see cref="volume"/>, <see cref="mute"/>
/// and <see cref="loop"/> act at once on what is already sounding: a muted source keeps
/// playing silently. Sound runs on real time, so a time scale of 0 does not pause it.
/// Disabling the component or deactivating its object stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    // Only a source that has played needs to tell the backend about changes; this also lets
    // content set fields before the source is attached to an object.
    private bool _used;

    public AudioClip? clip { get; set; }

    /// <summary>A fraction of full volume; anything above 1 plays as 1, below 0 (or NaN) as 0.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }
            _volume = v;
            if (_used)
            {
                Engine.Audio.UpdateVolume(this);
            }
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute)
            {
                return;
            }
            _mute = value;
            if (_used)
            {
                Engine.Audio.SetMute(this);
            }
        }
    }

    /// <summary>Loops the main voice; turning it off lets the current cycle finish.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
            {
                return;
            }
            _loop = value;
            if (_used)
            {
                Engine.Audio.UpdateLoop(this);
            }
        }
    }

    public bool playOnAwake { get; set; }

    /// <summary>The main voice is sounding (one-shots do not count, as in the engine the game was made for).</summary>
    public bool isPlaying => _used && Engine.Audio.IsPlaying(this);

    /// <summary>Plays <see cref="clip"/> from the start on the main voice; one-shots go on.</summary>
    public void Play()
    {
        if (clip is null || !CanPlay("Play"))
        {
            return;
        }
        _used = true;
        Engine.Audio.Play(this, clip, 1f, _loop, oneShot: false);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever is sounding, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || !CanPlay("PlayOneShot"))
        {
            return;
        }
        _used = true;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Engine.Audio.Play(this, oneShotClip, scale, loop: false, oneShot: true);
    }

    /// <summary>Silences the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_used)
        {
            Engine.Audio.Stop(this);
        }
    }

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled)
        {
            return true;
        }
        Log.Warning($"Audio source '{gameObject.name}' is inactive or disabled; {what} ignored.");
        return false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
