namespace Snowpack;

/// <summary>
/// Makes a knock-over felt. It sits on a racer's angry face, which shows exactly when the racer
/// is knocked over (or put back after a fall): a puff of snow bursts from the ball, and for the
/// player's own racer the view gives a little shake. Looks only: it reads and changes nothing
/// of the race.
/// </summary>
public sealed class KnockOverFeel : Component
{
    /// <summary>The snow thrown up round the ball.</summary>
    public ParticleEffect? burst;

    /// <summary>The ball whose size sets how much snow flies.</summary>
    public Transform? ball;

    /// <summary>How hard the view shakes, in world units; 0 for a rival, whose fall the player only watches.</summary>
    public float shake;

    protected override void OnEnable()
    {
        if (burst is not null)
        {
            burst.size = ball is null ? 1f : SprayWithBall.SizeOf(ball);
            burst.Stop();
            burst.Play();
        }
        if (shake > 0f && CameraFacing.Rig(Engine)?.GetComponent<CameraShake>() is { } view)
        {
            view.Kick(shake);
        }
    }
}
