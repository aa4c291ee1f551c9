namespace Snowpack;

/// <summary>
/// The road's exit: back to ground mode, growth and trail on, walking sound. Live in the level
/// template, it puts itself to sleep before its first frame (once in its life), so the entry
/// zone can wake it later and it stays live.
/// </summary>
public sealed class OutRoad : Component
{
    /// <summary>The matching entry zone's object.</summary>
    public SceneObject InRoad = null!;

    /// <summary>1: leaving an ice road.</summary>
    public int animMoveRoad;

    public bool isCollider;

    protected override void Start() => gameObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_CHARACTER) || other.GetComponentInParent<PlayerControler>() is not { } player)
        {
            return;
        }
        var ball = player.Ball;
        if (animMoveRoad == 1)
        {
            player.moveIce = false;
            player.anim.Play(ball is not null && ball.Size < 0.8f ? PreConsts.ANIM_ROLL : PreConsts.ANIM_ISPUSH);
        }
        if (PlayerControler.ins is { } current)
        {
            current.isBuildRoad = false;
        }
        InRoad.SetActive(true);
        gameObject.SetActive(false);
        if (ball is not null)
        {
            ball.IsScale = true;
            ball.SetTrail(true);
        }
        player.moveRoad = false;
        if (SoundManager.instance is { } sound)
        {
            sound.PlayMovePlayer(sound.walkSound, 1f);
            sound.checkRoad = false;
        }
        player.GetComponent<RaceRecovery>()?.LeftRoad();
    }
}
