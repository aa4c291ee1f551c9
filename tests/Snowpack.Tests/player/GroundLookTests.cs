/*
 * Compares GroundLook.Of with MathEx.LookRotation for flat headings, always with y at zero. Each
 * test feeds headings to Same, which normalises them, asks both methods and compares the four
 * components of the results: first chosen directions, then negative zeros, then a large
 * pseudo-random sweep.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Player;

/// <summary>The racers' facing along the ground is the engine's look rotation of that direction, to the bit.</summary>
public sealed class GroundLookTests
{
    private static void Same(Vector3 heading)
    {
        var expected = MathEx.LookRotation(Vector3.Normalize(heading));
        var actual = GroundLook.Of(Vector3.Normalize(heading));
        // Comparing the bits is stricter than comparing floats: 0 and -0 are equal as floats but
        // differ in their sign bit, so a flipped zero fails here.
        Assert.True(
            BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z)
            && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W),
            $"heading {heading}: {expected} expected, {actual} given");
    }

    // The axes both ways and the diagonals, where a zero's sign or a half turn decides.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(3e-4f, -2e-4f)]
    [InlineData(1e6f, 1f)]
    public void Along_these_directions(float x, float z) => Same(new Vector3(x, 0f, z));

    [Fact]
    public void Along_the_axes_with_a_negative_zero()
    {
        Same(new Vector3(-0f, 0f, 1f));
        Same(new Vector3(-0f, 0f, -1f));
        Same(new Vector3(1f, 0f, -0f));
        Same(new Vector3(-1f, 0f, -0f));
    }

    [Fact]
    public void Along_a_hundred_thousand_directions_of_every_length()
    {
        // The fixed seed repeats the same headings on each run, so a failure can be reproduced
        // from its message.
        var random = new Rng(7);
        for (var i = 0; i < 100_000; i++)
        {
            var scale = MathF.Pow(10f, random.Range(-3, 4));
            Same(new Vector3(random.Range(-1f, 1f) * scale, 0f, random.Range(-1f, 1f) * scale));
        }
    }
}
