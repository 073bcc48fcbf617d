using Engine.Device;
using Engine.Scenes;
using Platform.Services;
using Vantor;
using Vantor.DravikBackend;

namespace Orvia.StudioServer.Embedded;

/// <summary>
/// Puts a studio server behind the game: a standalone one when an address is given (on the command
/// line, or in the device setting <see cref="SERVER_URL_SETTING"/>), else an embedded one started in
/// this process. Also registers the desktop's network reachability.
/// </summary>
public static class StudioServerInstaller
{
    public const string SERVER_URL_SETTING = "StudioServer:Url";

    public static IStudioServerAddress Install(SceneObject host, string dataFolder, string? serverUrl = null, Action<EmbeddedStudioServer>? configure = null)
    {
        var registry = ServiceProvider.DefaultProvider;
        registry.SetService<INetworkReachability>(new DesktopNetworkReachability());
        var given = string.IsNullOrWhiteSpace(serverUrl) ? DeviceSettings.Shared.GetString(SERVER_URL_SETTING) : serverUrl;
        if (!string.IsNullOrWhiteSpace(given))
        {
            var fixedAddress = new FixedStudioServerAddress(given.Trim());
            registry.SetService<IStudioServerAddress>(fixedAddress);
            return fixedAddress;
        }
        var embedded = host.AddComponent<EmbeddedStudioServer>();
        embedded.dataFolder = dataFolder;
        configure?.Invoke(embedded);
        registry.SetService<IStudioServerAddress>(embedded);
        embedded.Begin();
        return embedded;
    }
}
