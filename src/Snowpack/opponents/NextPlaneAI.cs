namespace Snowpack;

/// <summary>The end of an opponent's road: the first opponent in moves on to the next plane; the zone then switches off.</summary>
public sealed class NextPlaneAI : Component
{
    public BoxCollider? boxColliders;

    /// <summary>The last opponent that entered.</summary>
    public HolderControler? holderControler;

    public bool check;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_ENEMY))
        {
            return;
        }
        holderControler = other.GetComponent<HolderControler>();
        if (holderControler is null)
        {
            return;
        }
        if (boxColliders is not null)
        {
            boxColliders.enabled = false;
        }
        check = true;
        holderControler.IsCompleRoad();
        if (GetComponent<BoxCollider>() is { } own)
        {
            own.enabled = false;
        }
    }
}
