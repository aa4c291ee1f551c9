namespace Snowpack.Platform;

/// <summary>Ease curves for tweens. <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
}

/// <summary>Pure curves on 0..1: exactly 0 at 0 and 1 at 1; the Back curves overshoot in between.</summary>
public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    // The usual overshoot constants, so "out back" settles the way players expect.
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;

    /// <summary>
    /// <see cref="Evaluate"/>, with the default curve inside the range worked out in place: the
    /// balls' scale tweens, several a frame, take it, and the curve's switch is a call and a jump.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static float EvaluateQuick(Ease ease, float t) =>
        ease == Ease.OutQuad && t > 0f && t < 1f ? 1f - (1f - t) * (1f - t) : Evaluate(ease, t);

    public static float Evaluate(Ease ease, float t)
    {
        // Pinning the ends keeps floating-point error in the curves from leaving a tween a
        // hair short of its target (the road's end and the collider centre must agree).
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Pow3(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f,
            Ease.InQuart => Pow2(t * t),
            Ease.OutQuart => 1f - Pow2(Pow2(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f,
            Ease.InBack => BackC3 * t * t * t - BackC1 * t * t,
            Ease.OutBack => 1f + BackC3 * Pow3(t - 1f) + BackC1 * Pow2(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Pow2(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                : (Pow2(2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f,
            Ease.OutBounce => OutBounce(t),
            _ => t,
        };
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
