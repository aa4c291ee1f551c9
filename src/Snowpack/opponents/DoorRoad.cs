namespace Snowpack;

/// <summary>
/// A road's entrance for opponents: the owner's ball entering it sends the owner along the road
/// (and stops the ball growing); any other opponent's ball gives up its way.
/// </summary>
public sealed class DoorRoad : Component
{
    /// <summary>The id of the opponent that owns the road.</summary>
    public int idRoad;

    /// <summary>1: a skating road.</summary>
    public int animMove;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_ENEMY) || other.GetComponent<BallAi>() is not { holder: { } holder } ball)
        {
            return;
        }
        if (idRoad == holder.id)
        {
            holder.isRightWay = true;
            holder.isFakeWay = false;
            ball.IsScale = false;
            ball.SetTrail(false);
            if (animMove == 1 && ball.enemy is not null)
            {
                ball.enemy.checkMoveIce = true;
            }
        }
        else
        {
            holder.isFakeWay = true;
            holder.isRightWay = false;
        }
    }
}
