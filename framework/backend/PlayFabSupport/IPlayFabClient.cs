namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>
/// The client of the hosted game backend, as the game uses it. Every request answers exactly once,
/// later and on the main thread: with its result, or with an error. A local store or a networked
/// client can stand behind it.
/// </summary>
public interface IPlayFabClient : IBackendTimeService
{
    /// <summary>The player id of the current login; null when nobody is logged in.</summary>
    string? currentPlayFabID { get; }

    /// <summary>Ends the current login: the session and every stored credential are dropped.</summary>
    void ForgetAllCredentials();

    void Login(LoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void Link(LinkRequest request, Action onSuccess, Action<BackendError> onError);

    void Unlink(UnlinkRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>The logged-in player's own account.</summary>
    void GetAccountInfo(Action<UserAccountInfo> onSuccess, Action<BackendError> onError);

    /// <summary>The player's data (or read-only data) for the keys; no keys asks for all of them.</summary>
    void GetUserData(IReadOnlyList<string>? keys, bool readOnly, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<BackendError> onError);

    /// <summary>Writes the player's data; a null value removes its key.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string?> data, Action onSuccess, Action<BackendError> onError);

    void UpdateUserTitleDisplayName(string displayName, Action onSuccess, Action<BackendError> onError);

    void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError);

    /// <summary>Game-wide data for the keys; no keys asks for all of it.</summary>
    void GetTitleData(IReadOnlyList<string>? keys, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError);

    /// <summary>The title's news, newest first; no count gives the backend's default number.</summary>
    void GetTitleNews(int? count, Action<IReadOnlyList<TitleNewsItem>> onSuccess, Action<BackendError> onError);

    void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object?> body, Action onSuccess, Action<BackendError> onError);
}
