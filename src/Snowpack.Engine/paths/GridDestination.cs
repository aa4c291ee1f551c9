namespace Snowpack.Platform;

/// <summary>Keeps the agent on the same object walking to <see cref="target"/>, wherever it is moved.</summary>
public sealed class GridDestination : Component
{
    public Transform? target { get; set; }

    protected internal override void Update()
    {
        if (target is null)
        {
            return;
        }
        var agent = GetComponent<GridAgent>();
        if (agent is not null && agent.destination != target)
        {
            agent.SetDestination(target);
        }
    }
}
