namespace Snowpack;

/// <summary>
/// The ball's trigger: walls pause growth, an opponent's ball knocks over the smaller of the
/// two (a tie goes to the opponent), a pig knocks this ball over.
/// </summary>
public sealed class ColliderBall : Component
{
    public SnowBall snowBall = null!;

    public bool isBuildRoad;

    public void HandleEnter(bool check) => snowBall.IsScale = check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_WALL))
        {
            HandleEnter(false);
        }
        if (other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<IOpponentHolder>() is { } holder && !GameController.StartGrace(Engine))
        {
            MeetOpponent(holder);
        }
        if (other.CompareTag(PreConsts.TAG_PIG))
        {
            Log.Info("he");
            Handheld.Vibrate(Engine);
            snowBall.Fall();
            PlayHit();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_WALL))
        {
            HandleEnter(true);
        }
    }

    private void MeetOpponent(IOpponentHolder holder)
    {
        var theirs = holder.Ball;
        if (theirs is null)
        {
            return;
        }
        // Our scale (which lags the size by its tween) against their logical size.
        var s = transform.localScale.X;
        var e = theirs.Size;
        if (s <= e)
        {
            Handheld.Vibrate(Engine);
            holder.Racer?.ShowEmoji(true);
            snowBall.Fall();
            PlayHit();
            RaceTally.Of(Engine)?.BallKnockedOver();
        }
        else if (!theirs.checkFall)
        {
            Handheld.Vibrate(Engine);
            holder.isEnemyFall = true;
            theirs.Fall();
            holder.Racer?.ShowEmoji(false);
            PlayerControler.ins?.ShowEmoji(true);
            PlayHit();
            RaceTally.Of(Engine)?.BallKnockedOver();
        }
    }

    private static void PlayHit()
    {
        if (SoundManager.instance is { } sound)
        {
            sound.PlaySound(sound.hitSound, 1f);
        }
    }
}
