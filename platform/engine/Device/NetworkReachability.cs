namespace Engine.Device;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    notReachable = 0,
    reachableViaCarrierDataNetwork = 1,
    reachableViaLocalAreaNetwork = 2,
}

/// <summary>The device's network as the platform reports it. A desktop is on its local network.</summary>
public static class Network
{
    public static NetworkReachability Reachability { get; set; } = NetworkReachability.reachableViaLocalAreaNetwork;
}
