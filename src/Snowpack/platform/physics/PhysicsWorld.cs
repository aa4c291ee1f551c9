namespace Snowpack.Platform;

/// <summary>Bodies, colliders and trigger events. (Placeholder until the physics lands.)</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal void Step(float dt)
    {
        _ = _engine;
        _ = dt;
    }
}
