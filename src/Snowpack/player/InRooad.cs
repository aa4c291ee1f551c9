namespace Snowpack;

/// <summary>
/// The road's entry: puts the racer into road mode, slides it onto the road's start point and
/// hands over to the matching exit zone. On an ice road (<see cref="animMoveRoad"/> 1) the racer skates.
/// </summary>
public sealed class InRooad : Component
{
    /// <summary>The road's start point.</summary>
    public Transform target = null!;

    /// <summary>The matching exit zone's object.</summary>
    public SceneObject outRoad = null!;

    /// <summary>1: the road is ice.</summary>
    public int animMoveRoad;

    public bool isBuildRoad;
    public bool isCheck;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_CHARACTER) || other.GetComponentInParent<PlayerControler>() is not { } player)
        {
            return;
        }
        if (animMoveRoad == 1)
        {
            player.moveIce = true;
            player.anim.Play(PreConsts.ANIM_SKATING);
        }
        player.swipe_up = true;
        player.isBuildRoad = true;
        var ball = player.Ball;
        ball?.SetTrail(false);
        var to = target.position + new Vector3(0f, 0.15f, 0f);
        player.transform.TweenPosition(to, 0.2f).OnComplete(() =>
        {
            player.moveRoad = true;
            if (ball is not null)
            {
                ball.IsScale = false;
            }
        });
        if (SoundManager.instance is { } sound)
        {
            sound.StopMoveMucsic();
            sound.checkRoad = true;
        }
        player.GetComponent<RaceRecovery>()?.EnteredRoad(this);
        gameObject.SetActive(false);
        outRoad.SetActive(true);
    }
}
