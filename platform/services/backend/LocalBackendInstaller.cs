using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// Puts the local backend behind the game: opens its store in the folder, registers its client and
/// adds the pump that answers requests each frame to the given object. A store that cannot be
/// opened is logged and left out; the login then fails and the player may play offline.
/// </summary>
public static class LocalBackendInstaller
{
    public static LocalPlayFabClient? TryInstall(SceneObject host, string folder)
    {
        LocalPlayFabClient client;
        try
        {
            client = LocalPlayFabClient.OpenDefault(folder);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[LocalBackendInstaller] The local backend could not be opened in " + folder);
            return null;
        }
        ServiceProvider.DefaultProvider.SetService<IPlayFabClient>(client);
        var pump = host.AddComponent<LocalBackendPump>();
        pump.client = client;
        pump.disposeClientOnDestroy = true;
        return client;
    }
}
