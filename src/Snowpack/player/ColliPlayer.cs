namespace Snowpack;

/// <summary>Marks a collider as part of the player's racer; it has no behaviour.</summary>
public sealed class ColliPlayer : Component
{
    public PlayerControler? player;
}
