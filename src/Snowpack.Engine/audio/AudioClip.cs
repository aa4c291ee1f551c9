using System.Buffers.Binary;

namespace Snowpack.Platform;

/// <summary>
/// A mono sound: samples in [−1, 1] at a sample rate. Clips never change once made. A clip can
/// be made from a recipe whose samples are worked out the first time they are read: a process
/// that never plays sound (headless runs, tests) then never pays for synthesis.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        this.name = name;
        _samples = new Lazy<float[]>(samples.ToArray());
        sampleCount = samples.Length;
        this.sampleRate = sampleRate;
    }

    /// <summary>A clip of a known length whose samples <paramref name="render"/> makes on first read, once, on any thread.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name;
        this.sampleCount = sampleCount;
        this.sampleRate = sampleRate;
        _samples = new Lazy<float[]>(() =>
        {
            var samples = render();
            if (samples.Length != sampleCount)
            {
                throw new InvalidOperationException($"The recipe of clip {name} made {samples.Length} samples; it promised {sampleCount}.");
            }
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string name { get; }

    public int sampleRate { get; }

    public int sampleCount { get; }

    /// <summary>Seconds.</summary>
    public float length => (float)sampleCount / sampleRate;

    public ReadOnlySpan<float> Samples => _samples.Value;

    /// <summary>Whether the samples have been worked out yet.</summary>
    public bool IsRendered => _samples.IsValueCreated;

    public override string ToString() => name;

    /// <summary>Writes a 16-bit PCM mono WAV file (hosts that load sounds from memory; listening to a recipe).</summary>
    public void WriteWav(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var samples = _samples.Value;
        var dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);
        var buffer = new byte[Math.Min(dataBytes, 8192)];
        var n = 0;
        foreach (var s in samples)
        {
            var v = (short)Math.Clamp((int)MathF.Round(s * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(n), v);
            n += 2;
            if (n == buffer.Length)
            {
                stream.Write(buffer, 0, n);
                n = 0;
            }
        }
        if (n > 0)
        {
            stream.Write(buffer, 0, n);
        }
    }
}
