namespace Snowpack;

/// <summary>
/// A pig roaming an area of a plane: its grid agent walks it to the destination's target, and
/// whenever the pig comes within 3 units of that target along x the target moves to a new
/// random point of the area, 2 units clear of its edges. Any racer's ball it touches falls.
/// </summary>
public sealed class PigController : Component
{
    /// <summary>How close along x counts as arrived.</summary>
    public const float ArriveX = 3f;

    /// <summary>Destinations keep this far from the area's edges in x and z.</summary>
    public const float EdgeMargin = 2f;

    /// <summary>The roaming area: its world bounds limit the destinations.</summary>
    public MeshRenderer targetMove = null!;

    /// <summary>The agent's destination holder; its target is where the pig walks.</summary>
    public GridDestination destination = null!;

    protected override void FixedUpdate() => TargetNew();

    /// <summary>Only x is compared: z and y play no part.</summary>
    public void TargetNew()
    {
        if (destination?.target is not { } target)
        {
            return;
        }
        if (MathF.Abs(transform.position.X - target.position.X) <= ArriveX)
        {
            ChangeTarget();
        }
    }

    public void ChangeTarget()
    {
        if (destination?.target is not { } target)
        {
            return;
        }
        var bounds = targetMove.bounds;
        var c = bounds.center;
        var e = bounds.extents;
        var dx = Random.Range(EdgeMargin - e.X, e.X - EdgeMargin);
        var dy = Random.Range(-e.Y, e.Y);
        var dz = Random.Range(EdgeMargin - e.Z, e.Z - EdgeMargin);
        target.position = c + new Vector3(dx, dy, dz);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<IOpponentBall>() is { } ball)
        {
            if (ball.Holder is { } holder)
            {
                holder.isEnemyFall = true;
            }
            ball.Fall();
            ball.Holder?.Racer?.ShowEmoji(false);
            RaceTally.Of(Engine)?.PigKnockedOver();
            return;
        }
        if (other.CompareTag(PreConsts.TAG_CHARACTER))
        {
            Handheld.Vibrate(Engine);
            var player = other.GetComponent<PlayerControler>() ?? PlayerControler.ins;
            player?.Ball?.Fall();
            if (SoundManager.instance is { } sound)
            {
                sound.PlaySound(sound.hitSound, 1f);
            }
            RaceTally.Of(Engine)?.PigKnockedOver();
        }
    }
}
