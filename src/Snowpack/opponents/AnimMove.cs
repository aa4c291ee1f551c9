/*
 * Acts only when a collider enters, picking the racer's animation from number; the player is
 * looked up through the collider's parents, an opponent through the holder on the collider's own
 * object.
 */
namespace Snowpack;

/// <summary>Switches a racer that enters to flying (0) or skiing (1).</summary>
public sealed class AnimMove : Component
{
    /// <summary>
    /// Overwritten by each opponent that enters, and not cleared here when it leaves.
    /// </summary>
    public HolderControler? holderControler;

    /// <summary>0 fly, 1 ski.</summary>
    public int number;

    public bool check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PreConsts.TAG_CHARACTER) && other.GetComponentInParent<PlayerControler>() is { } player)
        {
            if (number == 1)
            {
                // Only the player's entry makes a sound; with no SoundManager the animation still
                // plays.
                if (SoundManager.instance is { } sound)
                {
                    sound.PlaySound(sound.skateSound, 1f);
                }
                player.anim.Play(PreConsts.ANIM_SKIING);
            }
            else if (number == 0)
            {
                player.anim.SetBool(PreConsts.ANIM_FLY, true);
                player.anim.Play(PreConsts.ANIM_FLY);
            }
        }
        if (other.CompareTag(PreConsts.TAG_ENEMY) && other.GetComponent<HolderControler>() is { } holder)
        {
            holderControler = holder;
            // Null if the holder has no enemy, or possibly before that racer's Start has assigned
            // its animator.
            var anim = holder.enemy?.anim;
            if (anim is null)
            {
                return;
            }
            // With number 2, say, neither branch runs: the animation is left alone, though
            // holderControler has already changed.
            if (number == 1)
            {
                anim.SetBool(PreConsts.ANIM_ISPUSH, false);
                anim.Play(PreConsts.ANIM_SKIING);
            }
            else if (number == 0)
            {
                anim.SetBool(PreConsts.ANIM_FLY, true);
                anim.Play(PreConsts.ANIM_FLY);
            }
        }
    }
}
