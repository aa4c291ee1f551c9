namespace Snowpack;

/// <summary>
/// The opponent ball's trigger: another opponent's smaller ball is knocked over, the player's
/// racer is knocked over by a bigger ball (a tie knocks this one over), and a pig knocks this one over.
/// </summary>
public sealed class ColliderBallAi : Component
{
    public HolderControler hold = null!;

    private BallAi? _ball;

    private BallAi Ball => _ball ??= GetComponent<BallAi>() ?? hold.ball;

    protected override void OnTriggerEnter(Collider other)
    {
        if (hold is null)
        {
            return;
        }
        var mine = Ball;
        // Racers start side by side: their balls meet only once the start grace is over.
        var grace = GameController.StartGrace(Engine);
        if (!grace && other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<BallAi>() is { holder: { } theirHolder } theirs && theirHolder.id != hold.id)
        {
            // Our scale (which lags our size by its tween) against their logical size.
            if (transform.localScale.X > theirs.Size)
            {
                theirHolder.isEnemyFall = true;
                theirs.Fall();
                theirs.enemy?.ShowEmoji(false);
                hold.enemy?.ShowEmoji(true);
            }
        }
        if (!grace && other.CompareTag(PreConsts.TAG_CHARACTER) && other.GetComponentInParent<PlayerControler>() is { } player)
        {
            var a = mine.Size;
            var playerBall = player.Ball;
            var b = playerBall?.Size ?? 0f;
            Handheld.Vibrate(Engine);
            if (a > b)
            {
                hold.enemy?.ShowEmoji(true);
                playerBall?.Fall();
            }
            else
            {
                hold.enemy?.ShowEmoji(false);
                mine.Fall();
            }
            if (SoundManager.instance is { } sound)
            {
                sound.PlaySound(sound.hitSound, 1f);
            }
        }
        if (other.CompareTag(PreConsts.TAG_PIG))
        {
            hold.enemy?.ShowEmoji(false);
            mine.Fall();
        }
    }
}
