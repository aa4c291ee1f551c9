namespace Snowpack;

/// <summary>A one-shot boost box: the player's character running into it opens the offer, and the box is gone for the rest of the level.</summary>
public sealed class BoxShowPopSpeed : Component
{
    /// <summary>The player that last entered the box.</summary>
    public PlayerControler? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_CHARACTER))
        {
            return;
        }
        player = other.GetComponent<PlayerControler>();
        if (player is not null)
        {
            gameObject.SetActive(false);
            RaceTally.Of(Engine)?.BoostOffered();
            MangaControler.ins?.ShowPopSpeed();
        }
    }
}
