using System.Runtime.CompilerServices;

namespace Snowpack.Platform;

/// <summary>
/// The outside-service handles (ad network, analytics, ...) the engine carries, looked up by
/// interface. Start-up installs the local simulations; a real SDK would be another implementation.
/// </summary>
/// <remarks>
/// Per-frame code (the focus, the ad overlay's gate) asks for a service or two every frame, so a lookup is an array
/// read at a number each service type draws once per process, not a dictionary probe by type.
/// </remarks>
public sealed class ServiceRegistry
{
    private static int s_slots;

    private object?[] _services = new object?[16];

    public void Set<T>(T service) where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= _services.Length)
        {
            Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        }
        _services[slot] = service;
    }

    public T? Get<T>() where T : class
    {
        var slot = Slot<T>.Index;
        var services = _services;
        // Only Set<T> writes this slot, and it stores a T.
        return slot < services.Length ? Unsafe.As<T>(services[slot]) : null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is installed; start-up must call Services.Set<{typeof(T).Name}>(...) first.");

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slots) - 1;
    }
}
