namespace Snowpack;

/// <summary>
/// Grows the snow a racer kicks up with its ball: the spray effect's size follows the ball's, so
/// a big ball throws wide, high powder and a small one a little dusting. Looks only.
/// </summary>
public sealed class SprayWithBall : Component
{
    /// <summary>The ball's object, scaled by its size.</summary>
    public Transform ball = null!;

    public ParticleEffect spray = null!;

    /// <summary>The effect size for a ball: 1 for the ball a race starts with, growing more slowly than the ball.</summary>
    public static float SizeOf(Transform ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        var size = MathF.Abs(ball.localScale.X);
        return Math.Clamp(MathF.Sqrt(size / 0.5f), 0.6f, 3f);
    }

    protected override void LateUpdate()
    {
        if (!Engine.Rendered)
        {
            // Nothing draws the spray: off the late list for good (the flag is set once, before play).
            enabled = false;
            return;
        }
        if (ball is not null && spray is not null)
        {
            spray.size = SizeOf(ball);
        }
    }
}
