using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Reads the backend's title data (game-wide key/value texts) for other systems, and at start turns
/// the title news into mail. It waits for the login and never fails: a failed news request does not
/// hold up loading.
/// </summary>
[DependsOnSystem(typeof(CloudAuthenticationSystem))]
public partial class TitleCloudDataSystem : BehaviourSystemWithExplicitDependencies<TitleCloudDataSystem>
{
    private const string LogTag = "[TitleCloudDataSystem] ";

    public bool getTitleMailOnLoad = true;
    public bool titleMailIsPersistent = true;

    /// <summary>The backend to read; when none, the client in the service registry.</summary>
    public IPlayFabClient? client;

    protected IPlayFabClient? Client =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    public override void InitializeSystem()
    {
        if (!getTitleMailOnLoad)
        {
            systemStatus = SystemStatus.ready;
            return;
        }
        GetTitleMail((success, letters) =>
        {
            if (success && letters.Count > 0) AddMailToMailSystem(letters);
            systemStatus = SystemStatus.ready;
        });
    }

    /// <summary>Whether a player is logged in to the backend, so that title data can be asked for at all.</summary>
    public virtual bool isLoggedIn => Client?.currentPlayFabID is not null;

    /// <summary>Title data for the keys as given; no keys asks for all of it.</summary>
    public virtual void GetTitleData(IReadOnlyList<string>? keys, Action<bool, IReadOnlyDictionary<string, string>?> callback)
    {
        if (Client is not { } backend)
        {
            HandlePlayFabError(NoClient(), success => callback(success, null));
            return;
        }
        backend.GetTitleData(keys, data => callback(true, data), error => HandlePlayFabError(error, success => callback(success, null)));
    }

    public virtual void GetTitleNews(Action<bool, IReadOnlyList<TitleNewsItem>?> callback)
    {
        if (Client is not { } backend)
        {
            HandlePlayFabError(NoClient(), success => callback(success, null));
            return;
        }
        backend.GetTitleNews(null, news => callback(true, news), error => HandlePlayFabError(error, success => callback(success, null)));
    }

    protected virtual void HandlePlayFabError(BackendError error, Action<bool>? callback)
    {
        Log.Error(LogTag + "Encountered PlayFab error.\n" + error);
        callback?.Invoke(false);
    }

    private static BackendError NoClient() => new(BackendError.SERVICE_UNAVAILABLE, "ServiceUnavailable", "No backend client is registered");
}
