namespace Snowpack.Platform;

/// <summary>Keeps the agent on the same object walking to <see cref="target"/>, wherever it is moved.</summary>
public sealed class GridDestination : Component
{
    public Transform? target { get; set; }

    private GridAgent? _agent;

    protected internal override void Update()
    {
        if (target is null)
        {
            return;
        }
        // Found once while it lasts: a pig asks every frame.
        var agent = _agent is { IsDestroyed: false } ? _agent : _agent = GetComponent<GridAgent>();
        if (agent is not null && agent.destination != target)
        {
            agent.SetDestination(target);
        }
    }
}
