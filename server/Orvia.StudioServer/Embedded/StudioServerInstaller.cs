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
        if (GivenAddress(serverUrl) is { } fixedAddress)
        {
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

    /// <summary>
    /// Puts a studio server behind both of the game's backends: the events and the hosted backend, reached
    /// over HTTP. The given server serves every install pointed at it; without one, the game's own server
    /// starts at once (the start's login needs it) over the hosted backend's store in the data folder, opened
    /// here so that a damaged one is set aside and told of before anything logs in
    /// (<paramref name="replacedDamagedStore"/>). A store that cannot be opened leaves the hosted backend out:
    /// the login fails at once and the game plays offline.
    /// </summary>
    /// <param name="answerWait">How long each frame waits for the hosted backend's answers (<see cref="HttpPlayFabClient.answerWait"/>).</param>
    public static IStudioServerAddress InstallWithHostedBackend(SceneObject host, string dataFolder, string? serverUrl, out string? replacedDamagedStore,
        Action<EmbeddedStudioServer>? configure = null, TimeSpan answerWait = default)
    {
        replacedDamagedStore = null;
        if (GivenAddress(serverUrl) is not null)
        {
            var given = Install(host, dataFolder, serverUrl, configure);
            HttpBackendInstaller.Install(host, given).answerWait = answerWait;
            return given;
        }
        var database = LocalBackendInstaller.TryOpen(dataFolder, out replacedDamagedStore);
        // The pump before the server: at the end of the app the last answers are awaited before the server stops.
        var pump = database is null ? null : host.AddComponent<LocalBackendPump>();
        var embedded = (EmbeddedStudioServer)Install(host, dataFolder, null, server =>
        {
            if (database is not null) server.backendStore = new Backend.SqliteBackendStore(database, () => DeviceClock.utcNow);
            configure?.Invoke(server);
        });
        if (pump is not null) HttpBackendInstaller.Install(pump, embedded).answerWait = answerWait;
        embedded.StartNow();
        return embedded;
    }

    private static FixedStudioServerAddress? GivenAddress(string? serverUrl)
    {
        var given = string.IsNullOrWhiteSpace(serverUrl) ? DeviceSettings.Shared.GetString(SERVER_URL_SETTING) : serverUrl;
        return string.IsNullOrWhiteSpace(given) ? null : new FixedStudioServerAddress(given.Trim());
    }
}
