namespace Vantor;

/// <summary>The device's network as the game cares about it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Tells the device's current network reachability.</summary>
public interface INetworkReachability
{
    NetworkReachability reachability { get; }
}

public static class NetworkReachabilityExtensions
{
    /// <summary>The registered reachability; local network when the platform registered none.</summary>
    public static NetworkReachability Current() =>
        ServiceProvider.DefaultProvider.TryGetService<INetworkReachability>(out var source) && source is not null
            ? source.reachability
            : NetworkReachability.ReachableViaLocalAreaNetwork;
}
