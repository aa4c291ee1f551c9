namespace Snowpack;

/// <summary>The far end of a road: back to ground mode, and a wall closes the way behind. Fires once.</summary>
public sealed class EndRoad : Component
{
    public SceneObject? wall;

    public bool isCollider;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_CHARACTER))
        {
            return;
        }
        if (PlayerControler.ins is { } player)
        {
            player.isBuildRoad = false;
            player.GetComponent<RaceRecovery>()?.LeftRoad();
        }
        wall?.SetActive(true);
        if (other.GetComponent<SnowBall>() is { } ball)
        {
            ball.IsScale = true;
            ball.SetTrail(true);
        }
        gameObject.SetActive(false);
    }
}
