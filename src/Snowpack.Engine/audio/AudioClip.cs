using System.Buffers.Binary;

namespace Snowpack.Platform;

/// <summary>A mono sound: samples in [−1, 1] at a sample rate. Clips never change once made.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        this.name = name;
        _samples = samples.ToArray();
        this.sampleRate = sampleRate;
    }

    public string name { get; }

    public int sampleRate { get; }

    public int sampleCount => _samples.Length;

    /// <summary>Seconds.</summary>
    public float length => (float)_samples.Length / sampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => name;

    /// <summary>Writes a 16-bit PCM mono WAV file (hosts that load sounds from memory; listening to a recipe).</summary>
    public void WriteWav(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var dataBytes = _samples.Length * 2;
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
        foreach (var s in _samples)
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
