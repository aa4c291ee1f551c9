using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowpack.Desktop.Audio;

/// <summary>
/// Plays the engine's synthesised clips on the sound card. A source's main voice is a music
/// stream (so a loop is gapless and "loop off" lets the cycle under way finish); one-shots are
/// sound aliases of one uploaded sound per clip, pooled so they overlap freely. Volume and mute
/// are re-applied from the source on every change; the host's background mute is the device's
/// master volume and leaves them alone.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    private readonly Dictionary<AudioSource, MainVoice> _main = new();
    private readonly List<OneShot> _oneShots = new();
    private readonly List<AudioSource> _ended = new();

    /// <summary>A backend for the device when it opened, else a silent one that still keeps time (so <c>isPlaying</c> means the same).</summary>
    public static IAudioBackend Create(AudioDevice device) => device.IsReady ? new RaylibAudioBackend() : new RecordingAudioBackend();

    public void Play(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var data = Data(clip);
        if (oneShot)
        {
            var alias = data.TakeAlias();
            var shot = new OneShot(source, data, alias, volumeScale);
            Raylib.SetSoundVolume(alias, Effective(source, volumeScale));
            Raylib.PlaySound(alias);
            _oneShots.Add(shot);
            return;
        }
        if (_main.TryGetValue(source, out var voice) && voice.Clip != data)
        {
            voice.Dispose();
            _main.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new MainVoice(data);
            _main[source] = voice;
        }
        var music = voice.Music;
        music.Looping = loop;
        voice.Music = music;
        Raylib.StopMusicStream(voice.Music);
        Raylib.SetMusicVolume(voice.Music, Effective(source, volumeScale));
        Raylib.PlayMusicStream(voice.Music);
        voice.Scale = volumeScale;
    }

    public void Stop(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice))
        {
            Raylib.StopMusicStream(voice.Music);
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
            {
                _oneShots[i].Release();
                _oneShots.RemoveAt(i);
            }
        }
    }

    public bool IsPlaying(AudioSource source) => _main.TryGetValue(source, out var voice) && Raylib.IsMusicStreamPlaying(voice.Music);

    public void SetMute(AudioSource source) => UpdateVolume(source);

    public void UpdateVolume(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice))
        {
            Raylib.SetMusicVolume(voice.Music, Effective(source, voice.Scale));
        }
        foreach (var shot in _oneShots)
        {
            if (shot.Source == source)
            {
                Raylib.SetSoundVolume(shot.Alias, Effective(source, shot.Scale));
            }
        }
    }

    public void UpdateLoop(AudioSource source)
    {
        if (_main.TryGetValue(source, out var voice))
        {
            var music = voice.Music;
            music.Looping = source.loop;
            voice.Music = music;
        }
    }

    /// <summary>Once per frame: feeds the music streams and returns finished one-shots to their pools.</summary>
    public void Update()
    {
        foreach (var (source, voice) in _main)
        {
            if (source.IsDestroyed)
            {
                _ended.Add(source);
            }
            else if (Raylib.IsMusicStreamPlaying(voice.Music))
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
        }
        foreach (var source in _ended)
        {
            _main[source].Dispose();
            _main.Remove(source);
        }
        _ended.Clear();
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(_oneShots[i].Alias))
            {
                _oneShots[i].Release();
                _oneShots.RemoveAt(i);
            }
        }
    }

    private static float Effective(AudioSource source, float scale) => source.mute ? 0f : Math.Clamp(source.volume * scale, 0f, 1f);

    private ClipData Data(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var data))
        {
            data = new ClipData(clip);
            _clips[clip] = data;
        }
        return data;
    }

    public void Dispose()
    {
        foreach (var voice in _main.Values)
        {
            voice.Dispose();
        }
        _main.Clear();
        foreach (var shot in _oneShots)
        {
            Raylib.StopSound(shot.Alias);
        }
        _oneShots.Clear();
        foreach (var data in _clips.Values)
        {
            data.Dispose();
        }
        _clips.Clear();
    }

    /// <summary>One clip on the device: the uploaded sound, its idle aliases, and the clip as WAV bytes for music streams.</summary>
    private sealed class ClipData : IDisposable
    {
        private readonly Sound _sound;
        private readonly Stack<Sound> _idle = new();
        private readonly List<Sound> _aliases = new();

        public ClipData(AudioClip clip)
        {
            var samples = clip.Samples;
            fixed (float* p = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)clip.sampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = p,
                };
                _sound = Raylib.LoadSoundFromWave(wave);
            }
            using var wav = new MemoryStream();
            clip.WriteWav(wav);
            // The music decoder reads from this memory for as long as a stream plays it.
            WavLength = (int)wav.Length;
            Wav = (byte*)NativeMemory.Alloc((nuint)WavLength);
            wav.GetBuffer().AsSpan(0, WavLength).CopyTo(new Span<byte>(Wav, WavLength));
        }

        public byte* Wav { get; }

        public int WavLength { get; }

        public Sound TakeAlias()
        {
            if (_idle.TryPop(out var alias))
            {
                return alias;
            }
            alias = Raylib.LoadSoundAlias(_sound);
            _aliases.Add(alias);
            return alias;
        }

        public void Return(Sound alias) => _idle.Push(alias);

        public void Dispose()
        {
            foreach (var a in _aliases)
            {
                Raylib.UnloadSoundAlias(a);
            }
            Raylib.UnloadSound(_sound);
            NativeMemory.Free(Wav);
        }
    }

    private sealed class MainVoice : IDisposable
    {
        public MainVoice(ClipData clip)
        {
            Clip = clip;
            // UTF-8 literals carry a NUL after their last byte, as raylib wants.
            fixed (byte* type = ".wav"u8)
            {
                Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, clip.Wav, clip.WavLength);
            }
        }

        public ClipData Clip { get; }

        public Music Music { get; set; }

        public float Scale { get; set; } = 1f;

        public void Dispose()
        {
            Raylib.StopMusicStream(Music);
            Raylib.UnloadMusicStream(Music);
        }
    }

    private sealed class OneShot(AudioSource source, ClipData clip, Sound alias, float scale)
    {
        public AudioSource Source { get; } = source;

        public Sound Alias { get; } = alias;

        public float Scale { get; } = scale;

        public void Release()
        {
            Raylib.StopSound(Alias);
            clip.Return(Alias);
        }
    }
}
