using System.Collections.Concurrent;

namespace Snowpack.Platform;

/// <summary>Drives a <see cref="MainThread"/> from the frame loop.</summary>
public sealed class MainThreadPump : Component
{
    public MainThread? Queue { get; set; }

    protected internal override void Update() => Queue?.RunPending();
}
