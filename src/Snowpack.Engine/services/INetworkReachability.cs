namespace Snowpack.Platform;

/// <summary>Whether the device can reach the internet, and how.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The platform's network reachability.</summary>
public interface INetworkReachability
{
    NetworkReachability InternetReachability { get; }
}

/// <summary>A fixed answer: reachable through the local network, or not at all (<c>--offline</c>).</summary>
public sealed class FixedReachability(NetworkReachability reachability) : INetworkReachability
{
    public NetworkReachability InternetReachability { get; } = reachability;

    public static FixedReachability For(bool offline) =>
        new(offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork);
}
