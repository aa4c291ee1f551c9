namespace Snowpack;

/// <summary>A wrong-way zone for opponents: one standing in it gives up its way and pushes on.</summary>
public sealed class SkatingFalse : Component
{
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_ENEMY) || other.GetComponent<IOpponentHolder>() is not { } holder)
        {
            return;
        }
        holder.isFakeWay = true;
        holder.Racer?.PlayState(PreConsts.ANIM_ISPUSH);
    }
}
