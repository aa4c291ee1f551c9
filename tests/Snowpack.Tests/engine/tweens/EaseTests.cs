using Snowpack.Platform;

namespace Snowpack.Tests.Platform.Tweens;

public sealed class EaseTests
{
    // Each curve's value halfway: pins the shape, not just the ends.
    public static readonly TheoryData<Ease, float> Midpoints = new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.29289f },
        { Ease.OutSine, 0.70711f },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InBack, -0.0877f },
        { Ease.OutBack, 1.0877f },
        { Ease.InOutBack, 0.5f },
        { Ease.OutBounce, 0.765625f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Curve_is_exactly_0_at_0_and_1_at_1_and_has_its_shape_between(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Compared to three decimals, since the table holds rounded values such as 0.29289.
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 3);
        // The formula itself meets the ends, so a tween never jumps in its last frame.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-4f), 2);
        // Just short of the end the curve must round to 1.00, which catches a formula whose end
        // value is merely patched in.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-4f), 2);
    }

    // The tweens' quick path for the default curve gives the curve's own value, to the bit,
    // at the ends, past them, between them and for a value that is not a number.
    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void The_tweens_quick_reading_of_a_curve_is_the_curve_to_the_bit(Ease ease)
    {
        float[] edges = [0f, -0f, 1f, -1f, 2f, float.Epsilon, 1f - 1e-7f, 1f + 1e-7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var ts = edges.Concat(Enumerable.Range(0, 4097).Select(i => i / 4096f)).Concat(Enumerable.Range(1, 999).Select(i => i * 0.001f + 1e-5f));
        foreach (var t in ts)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(Easing.Evaluate(ease, t)), BitConverter.SingleToInt32Bits(Easing.EvaluateQuick(ease, t)));
        }
    }

    [Fact]
    public void Every_ease_is_in_the_table()
    {
        // Sets are compared, so the order of the rows does not matter.
        var covered = Midpoints.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }
}
