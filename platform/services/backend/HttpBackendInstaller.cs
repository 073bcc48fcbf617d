using Engine.Scenes;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.DravikBackend;

namespace Platform.Services;

/// <summary>
/// Puts the hosted backend of a studio server behind the game: registers the HTTP client and adds the
/// pump that hands its answers over each frame to the given object. Added before the server it speaks
/// to, so at the end of the app its last answers (the exit save's) arrive before that server stops.
/// </summary>
public static class HttpBackendInstaller
{
    public static HttpPlayFabClient Install(SceneObject host, IStudioServerAddress server) => Install(host.AddComponent<LocalBackendPump>(), server);

    /// <summary>Registers the client on a pump already in place (added before the server it speaks to).</summary>
    public static HttpPlayFabClient Install(LocalBackendPump pump, IStudioServerAddress server)
    {
        var client = new HttpPlayFabClient(server);
        ServiceProvider.DefaultProvider.SetService<IPlayFabClient>(client);
        ServiceProvider.DefaultProvider.SetService<IHostedSessionTicket>(client);
        pump.client = client;
        return client;
    }
}
