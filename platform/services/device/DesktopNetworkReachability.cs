using System.Net;
using System.Net.NetworkInformation;
using Engine.Device;
using Vantor;
using Vantor.DravikBackend;

namespace Platform.Services;

/// <summary>
/// A desktop's reachability: the local network while an interface other than loopback is up, or
/// while the studio server is on this machine; never carrier data. The device setting
/// <see cref="FORCE_UNREACHABLE_SETTING"/> (1) makes it unreachable, as a phone without signal.
/// The interfaces are looked at no more than every two seconds: callers ask each frame.
/// </summary>
public sealed class DesktopNetworkReachability : INetworkReachability
{
    public const string FORCE_UNREACHABLE_SETTING = "Network:ForceUnreachable";
    private const long RecheckMilliseconds = 2000;

    private long checkedAt = long.MinValue;
    private bool interfaceUp;

    // The server address last read and whether it is on this machine: an address is parsed once, not at every ask.
    private string? readUrl;
    private bool readUrlIsLoopback;

    public NetworkReachability reachability
    {
        get
        {
            if (DeviceSettings.Shared.GetInt(FORCE_UNREACHABLE_SETTING) > 0) return NetworkReachability.NotReachable;
            if (IsServerOnLoopback()) return NetworkReachability.ReachableViaLocalAreaNetwork;
            var now = Environment.TickCount64;
            if (now - checkedAt >= RecheckMilliseconds)
            {
                interfaceUp = AnyInterfaceUp();
                checkedAt = now;
            }
            return interfaceUp ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    private bool IsServerOnLoopback()
    {
        if (!ServiceProvider.DefaultProvider.TryGetService<IStudioServerAddress>(out var address) || address?.url is not { } url) return false;
        if (!string.Equals(url, readUrl, StringComparison.Ordinal)) (readUrl, readUrlIsLoopback) = (url, IsLoopback(url));
        return readUrlIsLoopback;
    }

    private static bool IsLoopback(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip));
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
