/*
 * Checks two MathEx methods against the full formulas written out here, comparing raw float bits
 * instead of using a tolerance. Hand-picked directions and steps cover the edges, and seeded
 * random runs cover the bulk, with rotation pairs drawn from one generator of several kinds. The
 * bound that decides whether a turn surely fits is also tested directly, through a half cosine
 * computed here. A change to a formula in MathEx has to be matched in its reference here, down to
 * the order of operations.
 */
using System.Numerics;
using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Core;

/// <summary>
/// Walkers and racers turn every frame, so the look rotation along the ground skips the pitch
/// and roll sines it knows, and a turn that surely fits in the step skips the arc cosine. Both
/// must give what the whole formula gives, to the bit, on every input: the seeded race and the
/// replays stand on it.
/// </summary>
public sealed class TurnShortcutTests
{
    private static Quaternion LookInFull(Vector3 forward)
    {
        // The limit is on the squared length, so vectors shorter than about 1e-6 have no usable
        // direction. The row with x = 1e-7 squares to 1e-14 and gives the identity.
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        forward = Vector3.Normalize(forward);
        var yaw = MathF.Atan2(forward.X, forward.Z);
        // Normalising can round Y slightly past 1, where Asin would return NaN, hence the clamp.
        // The minus sign is there because positive pitch tilts forward down: straight up gives -90
        // degrees.
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return MathEx.YawPitchRoll(yaw, pitch, 0f);
    }

    private static Quaternion TurnInFull(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = MathEx.Angle(from, to);
        // Turning 20 degrees by at most 5 slerps a quarter of the way. Angles under 1e-4 return
        // the target even for a zero or negative step, which also avoids dividing by zero. A NaN
        // step fails the first comparison and otherwise reaches Slerp.
        return angle <= maxDegrees || angle < 1e-4f ? to : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>
    /// Comparing as integers tells 0 from -0 and accepts a NaN that has the same bits, both the
    /// reverse of what float equality does.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static void SameLook(Vector3 forward)
    {
        var expected = LookInFull(forward);
        var actual = MathEx.LookRotation(forward);
        Assert.True(SameBits(expected, actual), $"forward {forward}: {expected} expected, {actual} given");
    }

    private static void SameTurn(Quaternion from, Quaternion to, float maxDegrees)
    {
        var expected = TurnInFull(from, to, maxDegrees);
        var actual = MathEx.RotateTowards(from, to, maxDegrees);
        Assert.True(SameBits(expected, actual), $"{from} to {to} by {maxDegrees}: {expected} expected, {actual} given");
    }

    // The axes both ways and the diagonals, where a half turn decides; headings off the ground
    // take the whole formula.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(3e-4f, 0f, -2e-4f)]
    [InlineData(1e6f, 0f, 1f)]
    [InlineData(1f, 1e-30f, 1f)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1e-7f, 0f, 0f)]
    public void A_look_along_these_directions(float x, float y, float z) => SameLook(new Vector3(x, y, z));

    // A zero's sign decides along the axes; a negative zero height is off the shortcut.
    [Fact]
    public void A_look_along_the_axes_with_a_negative_zero()
    {
        SameLook(new Vector3(-0f, 0f, 1f));
        // Atan2 gives +π for a plain zero X with Z = -1, but -π for a negative zero, so the two
        // half turns yield quaternions of opposite sign.
        SameLook(new Vector3(-0f, 0f, -1f));
        SameLook(new Vector3(1f, 0f, -0f));
        SameLook(new Vector3(-1f, 0f, -0f));
        SameLook(new Vector3(1f, -0f, 1f));
        SameLook(new Vector3(-1f, -0f, -0f));
        SameLook(new Vector3(-0f, -0f, -1f));
    }

    [Fact]
    public void A_look_along_a_hundred_thousand_directions_of_every_length_on_and_off_the_ground()
    {
        var random = new Rng(7);
        for (var i = 0; i < 100_000; i++)
        {
            var scale = MathF.Pow(10f, random.Range(-3, 4));
            // A quarter of the directions leave the ground, a quarter have a negative zero height,
            // and half have the plain zero that the shortcut accepts.
            var y = (i % 4) switch
            {
                0 => random.Range(-1f, 1f) * scale,
                1 => -0f,
                _ => 0f,
            };
            var forward = new Vector3(random.Range(-1f, 1f) * scale, y, random.Range(-1f, 1f) * scale);
            SameLook(forward);
            SameLook(Vector3.Normalize(forward));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e-5f)]
    [InlineData(0.5f)]
    [InlineData(6f)]
    [InlineData(400f / 60f)]
    [InlineData(1000f / 60f)]
    [InlineData(180f)]
    [InlineData(1000f)]
    public void A_turn_by_any_step_between_rotations_of_every_kind(float maxDegrees)
    {
        var random = new Rng(11);
        for (var i = 0; i < 20_000; i++)
        {
            var (from, to) = Pair(random, i);
            SameTurn(from, to, maxDegrees);
        }
    }

    [Fact]
    public void A_turn_by_a_step_just_short_of_its_angle_or_just_past_it()
    {
        var random = new Rng(13);
        var fitted = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var (from, to) = Pair(random, i);
            var angle = MathEx.Angle(from, to);
            // An angle that isn't finite has no neighbouring steps to try.
            if (!float.IsFinite(angle))
            {
                continue;
            }
            // Steps sit on the angle, one float either side of it, and at small relative margins.
            // For 10 degrees, these include 9.9999, 10.0001 and 10.1.
            foreach (var step in new[]
            {
                angle, MathF.BitDecrement(angle), MathF.BitIncrement(angle),
                angle * (1f - 1e-5f), angle * (1f + 1e-5f), angle * (1f - 2e-5f), angle * (1f - 1e-4f), angle * 1.01f,
            })
            {
                SameTurn(from, to, step);
                if (step >= angle && MathEx.SurelyWithin(HalfCos(from, to), step))
                {
                    fitted++;
                }
            }
        }
        // The bound does prove most turns that fit with a little to spare.
        Assert.True(fitted > 10_000, $"the bound proved {fitted} turns");
    }

    [Theory]
    [InlineData(3f, 6f, true)]
    [InlineData(0.01f, 6f, true)]
    [InlineData(0f, 1e-5f, true)]
    [InlineData(20f, 21f, true)]
    [InlineData(170f, 171f, false)]
    [InlineData(6f, 6f, false)]
    [InlineData(5.9999f, 6f, false)]
    [InlineData(7f, 6f, false)]
    [InlineData(3f, 0f, false)]
    [InlineData(3f, -6f, false)]
    [InlineData(3f, float.NaN, false)]
    public void The_bound_proves_a_turn_only_with_room_to_spare(float turnDegrees, float maxDegrees, bool proved)
    {
        var to = MathEx.Euler(0f, turnDegrees, 0f);
        // False means not proved, not that the turn is too large: 6 degrees fits a step of 6 and
        // 170 fits 171, yet both are left to the full formula.
        Assert.Equal(proved, MathEx.SurelyWithin(HalfCos(Quaternion.Identity, to), maxDegrees));
    }

    [Fact]
    public void The_bound_never_proves_a_half_cosine_that_is_not_a_number()
    {
        Assert.False(MathEx.SurelyWithin(float.NaN, 6f));
        SameTurn(new Quaternion(float.NaN, 0f, 0f, 1f), Quaternion.Identity, 6f);
        // A default quaternion has zero length, so normalising it yields NaN, and the result must
        // still match the reference bit for bit.
        SameTurn(default, Quaternion.Identity, 6f);
        SameTurn(default, default, 6f);
    }

    /// <summary>
    /// Abs treats a quaternion and its negative as the same rotation, and Min trims rounding above
    /// 1. A 60 degree turn gives the cosine of 30, about 0.866.
    /// </summary>
    private static float HalfCos(Quaternion a, Quaternion b) =>
        MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);

    /// <summary>Facings along the ground near and far apart, any two rotations, unnormalised ones, a rotation and its negative, and equal ones.</summary>
    private static (Quaternion From, Quaternion To) Pair(Rng random, int i)
    {
        var yaw = random.Range(-180f, 180f);
        switch (i % 6)
        {
            case 0:
                return (MathEx.LookRotation(new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw))), MathEx.Euler(0f, yaw + random.Range(-20f, 20f), 0f));
            case 1:
                var near = MathEx.Euler(0f, yaw, 0f);
                return (near, MathEx.Euler(0f, yaw + random.Range(-1e-3f, 1e-3f), 0f));
            case 2:
                return (Any(random), Any(random));
            case 3:
                // Scaling changes the quaternion's length but not the rotation it stands for, so
                // this pair exercises the normalising.
                return (Any(random) * random.Range(0.5f, 2f), Any(random) * random.Range(0.5f, 2f));
            case 4:
                var q = Any(random);
                // The same rotation with a dot product of -1. Bit comparison then shows which of
                // the two signs is returned.
                return (q, -q);
            default:
                var same = Any(random);
                return (same, same);
        }
    }

    private static Quaternion Any(Rng random) =>
        MathEx.Euler(random.Range(-180f, 180f), random.Range(-180f, 180f), random.Range(-180f, 180f));
}
