using Engine.Device;
using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Each time the app comes back to the foreground after loading, checks the backend login with a
/// script whose result is ignored. An expired login, or any failure after a day of running, drops
/// the client's credentials and announces "playFabTokenExpired", which restarts the game.
/// </summary>
public class PlayFabConnectionValidator : BaseBehaviour
{
    public const string MESSAGE_PLAYFAB_TOKEN_EXPIRED = "playFabTokenExpired";

    public string cloudScriptMethod = "TestFunction";
    public float maxSessionDuration = 86_400f;
    public List<int> expiredTokenErrors = [BackendError.AUTH_TOKEN_EXPIRED, BackendError.ENTITY_TOKEN_EXPIRED, BackendError.NOT_AUTHENTICATED];

    public IPlayFabClient? client;

    /// <summary>Seconds the app has run; the engine's frame clock unless a test sets it.</summary>
    public Func<double> runningTime = () => Engine.Time.UnscaledTimeSinceStart;

    protected IPlayFabClient? Client =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    protected override void OnCreate() => ApplicationInfo.FocusChanged += OnApplicationFocus;

    protected override void OnDestroy()
    {
        ApplicationInfo.FocusChanged -= OnApplicationFocus;
        base.OnDestroy();
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && SystemLoader.exists && SystemLoader.instance!.isLoadingComplete) ValidateToken();
    }

    public virtual void ValidateToken()
    {
        Log.Info("[PlayFabConnectionValidator] Validating token");
        if (Client is not { } backend)
        {
            OnTestFailed(new BackendError(BackendError.NOT_AUTHENTICATED, "NotAuthenticated", "No backend client is registered"));
            return;
        }
        backend.ExecuteCloudScript(new ExecuteCloudScriptRequest(cloudScriptMethod), OnTestSuccessful, OnTestFailed);
    }

    protected virtual void OnTestSuccessful(ExecuteCloudScriptResult result) =>
        Log.Info("[PlayFabConnectionValidator] The token is still valid");

    protected virtual void OnTestFailed(BackendError error)
    {
        Log.Info($"[PlayFabConnectionValidator] Failed test with error {error} ({error.codeName})");
        if (runningTime() < maxSessionDuration && !expiredTokenErrors.Contains(error.code)) return;
        Client?.ForgetAllCredentials();
        Messenger.Dispatch(MESSAGE_PLAYFAB_TOKEN_EXPIRED);
    }
}
