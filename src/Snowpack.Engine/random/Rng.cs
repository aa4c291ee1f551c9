using System.Numerics;

namespace Snowpack.Platform;

/// <summary>The engine's seeded random source (xoshiro128**): same seed and input, same race.</summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    public Rng(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The whole state: a race's replay starts its random draws where the race's own started.</summary>
    public RngState State
    {
        get => new(_s0, _s1, _s2, _s3);
        set => (_s0, _s1, _s2, _s3) = (value.S0, value.S1, value.S2, value.S3);
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        // An empty range returns without a draw, leaving the sequence where it was.
        if (maxExclusive <= min)
        {
            return min;
        }
        var span = (uint)(maxExclusive - min);
        // Scales the draw by its high half: with span 6, a draw of 0x80000000 gives 3.
        return min + (int)((ulong)NextUInt() * span >> 32);
    }

    /// <summary>Uniform float in [min, maxInclusive].</summary>
    public float Range(float min, float maxInclusive)
    {
        // Dividing by 2^24 - 1 lets the largest draw reach the upper bound, unlike Value.
        var t = (NextUInt() >> 8) * (1f / 16777215f);
        return min + (maxInclusive - min) * t;
    }
}

/// <summary>The four words of an <see cref="Rng"/>.</summary>
public readonly record struct RngState(uint S0, uint S1, uint S2, uint S3);
