namespace Snowpack.Platform;

/// <summary>
/// The outside-service handles (ad network, analytics, ...) the engine carries, looked up by
/// interface. Start-up installs the local simulations; a real SDK would be another implementation.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is installed; start-up must call Services.Set<{typeof(T).Name}>(...) first.");
}
