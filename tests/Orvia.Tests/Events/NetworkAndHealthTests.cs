/*
 * Checks how the health check's address is derived from the studio server's address, and what the
 * desktop reports as its network reachability. The reachability tests register a fixed server
 * address with the static default service provider, then build a DesktopNetworkReachability and
 * read its answer. The provider is replaced before and after each test so that no registered
 * address carries over.
 */
using Orvia.Frontend;
using Platform.Services;
using Vantor;

namespace Orvia.Tests.Events;

/// <summary>The health check's address and the desktop's network reachability.</summary>
public sealed class NetworkAndHealthTests : IDisposable
{
    private readonly TestSupport.TemporaryDataFolder data = new();

    public NetworkAndHealthTests() => ServiceProvider.DefaultProvider = new ServiceProvider();

    public void Dispose()
    {
        ServiceProvider.DefaultProvider = new ServiceProvider();
        data.Dispose();
    }

    /// <summary>
    /// The server's path is dropped and /game/healthcheck takes its place, while an explicit port
    /// stays. An address without a scheme gets https; another scheme, an empty text or null gives
    /// no address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/game/healthcheck")]
    [InlineData("http://localhost:5000/studio/", "http://localhost:5000/game/healthcheck")]
    [InlineData("studio.example.com/api/", "https://studio.example.com/game/healthcheck")]
    [InlineData("https://studio.example.com:8443/x/", "https://studio.example.com:8443/game/healthcheck")]
    [InlineData("ftp://studio.example.com/", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_health_check_goes_to_the_backends_own_scheme_host_and_port(string? server, string? expected) =>
        Assert.Equal(expected, InternetCheckSystem.HealthUrlFor(server));

    [Theory]
    [InlineData("http://127.0.0.1:5000/", 0, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("http://localhost:5000/", 0, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("http://[::1]:5000/", 0, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("http://127.0.0.1:5000/", 1, NetworkReachability.NotReachable)]
    public void A_server_on_loopback_is_reached_over_the_local_network_unless_the_setting_forces_unreachable(string server, int forced, NetworkReachability expected)
    {
        ServiceProvider.DefaultProvider.SetService<IStudioServerAddress>(new FixedStudioServerAddress(server));
        // Written in each row, 0 included, so a 1 left by another row can't decide the result.
        // With 1 the answer is NotReachable even for a loopback server.
        Engine.Device.DeviceSettings.Shared.SetInt(DesktopNetworkReachability.FORCE_UNREACHABLE_SETTING, forced);

        Assert.Equal(expected, new DesktopNetworkReachability().reachability);
    }

    [Fact]
    public void A_desktop_never_reports_carrier_data()
    {
        ServiceProvider.DefaultProvider.SetService<IStudioServerAddress>(new FixedStudioServerAddress("https://studio.example.com/"));

        // Only carrier data is ruled out, because for a server beyond loopback the real answer may
        // depend on the network of the machine running the test.
        Assert.NotEqual(NetworkReachability.ReachableViaCarrierDataNetwork, new DesktopNetworkReachability().reachability);
    }
}
