namespace Snowpack.Platform;

/// <summary>Base of box and sphere colliders. (Placeholder until the physics lands.)</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
