namespace Snowpack;

/// <summary>Arrival on the next plane: ground mode, the ball grows again, a wall closes the lane behind. Fires once.</summary>
public sealed class NextPlane : Component
{
    public SceneObject? wall;

    /// <summary>1: arriving from ice.</summary>
    public int moveAnim;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PreConsts.TAG_CHARACTER))
        {
            return;
        }
        var player = PlayerControler.ins;
        if (moveAnim == 1 && player is not null)
        {
            player.moveIce = false;
        }
        if (player is not null)
        {
            player.isBuildRoad = false;
            player.GetComponent<RaceRecovery>()?.LeftRoad();
        }
        if (SnowBall.instance is { } ball)
        {
            ball.IsScale = true;
            ball.SetTrail(true);
        }
        wall?.SetActive(true);
        gameObject.SetActive(false);
        if (SoundManager.instance is { } sound)
        {
            sound.checkRoad = false;
            sound.PlayMovePlayer(sound.walkSound, 1f);
        }
    }
}
