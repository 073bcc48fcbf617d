using Vantor;

namespace TestSupport;

/// <summary>Puts the device on the given network for a test, through the service the game asks, until disposed.</summary>
public sealed class FixedNetwork : INetworkReachability, IDisposable
{
    public FixedNetwork(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        this.reachability = reachability;
        ServiceProvider.DefaultProvider.SetService<INetworkReachability>(this);
    }

    public NetworkReachability reachability { get; set; }

    public void Dispose()
    {
        if (ServiceProvider.DefaultProvider.TryGetService<INetworkReachability>(out var current) && ReferenceEquals(current, this))
            ServiceProvider.DefaultProvider.RemoveService<INetworkReachability>();
    }
}
