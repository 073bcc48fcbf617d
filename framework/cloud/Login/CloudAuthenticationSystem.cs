using System.Collections;
using System.Diagnostics;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Logs the player into the hosted backend at start and keeps the account id the game knows the
/// player by. Every authenticator first proves who the player is on its platform; then the first
/// authenticator whose login reaches an acceptable account wins. When the device already knows its
/// account, only a login back onto that account is accepted: another account is never taken
/// silently. The system becomes ready after a login or when the player chooses to play offline; it
/// never fails, so the systems that depend on it wait for one of the two.
/// </summary>
public partial class CloudAuthenticationSystem : BehaviourSystemWithExplicitDependencies<CloudAuthenticationSystem>
{
    public const string MESSAGE_LOGGED_IN = "cloudAuthenticationEvent:LoggedIn";
    public const string MESSAGE_ACCOUNT_CREATED = "cloudAuthenticationEvent:AccountCreated";
    public const string MESSAGE_LINKED = "cloudAuthenticationEvent:Linked";
    public const string MESSAGE_UNLINKED = "cloudAuthenticationEvent:Unlinked";
    public const string MESSAGE_ID_CHANGED = "cloudAuthenticationEvent:IdChanged";
    public const string PARAM_AUTHENTICATOR = "authenticator";
    public const string PARAM_IS_NEW = "isNew";
    public const string PARAM_PREVIOUS_ID = "previousID";

    private const string LogTag = "[CloudAuthenticationSystem] ";

    public bool isCloudConflictForNewAccount;

    /// <summary>In order of preference.</summary>
    public List<AuthenticationGroup> authenticationGroups = CreateDefaultAuthenticationGroups();

    /// <summary>A login run reached no account; the player's answer goes to <see cref="ResolveLoginFailure"/>.</summary>
    public event Action? onLoginFailed;

    /// <summary>The backend refused the account as banned.</summary>
    public event Action? onAccountBanned;

    /// <summary>The backend to log into; when none, the client in the service registry.</summary>
    public IPlayFabClient? client;

    protected readonly Stopwatch authenticationStopwatch = new();

    /// <summary>Accounts a login created that have not yet become the stored account.</summary>
    protected readonly HashSet<HashedString> newlyCreatedAccounts = [];

    public bool isBanned { get; protected set; }

    public bool hasLoginFailure { get; protected set; }

    public bool didLoseFocusDuringStartUp { get; protected set; }

    public AuthenticationGroup? activeAuthenticationGroup { get; protected set; }

    public PlayFabAuthenticator? activeAuthenticator { get; protected set; }

    protected IPlayFabClient? Client =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    /// <summary>The player id of the client's current login; empty when nobody is logged in.</summary>
    public string? currentPlayFabID => Client?.currentPlayFabID;

    public TimeSpan timeSpentAuthenticating => authenticationStopwatch.Elapsed;

    /// <summary>(group, authenticator) pairs in preference order, supported ones only; read afresh each walk.</summary>
    public virtual IEnumerable<(AuthenticationGroup Group, PlayFabAuthenticator Authenticator)> supportedAuthenticators
    {
        get
        {
            foreach (var group in authenticationGroups)
            foreach (var authenticator in group.authenticators)
                if (authenticator.isPlatformSupported) yield return (group, authenticator);
        }
    }

    public static List<AuthenticationGroup> CreateDefaultAuthenticationGroups() =>
    [
        new() { name = "Explicit", allowAccountCreation = false, loginSilentlyOnStartup = true, loginSilentlyOnRetry = true },
        new() { name = "Implicit", allowAccountCreation = true, loginSilentlyOnStartup = true, loginSilentlyOnRetry = false },
        new() { name = "Fallback", allowAccountCreation = true, loginSilentlyOnStartup = true, loginSilentlyOnRetry = false, forceLinkToAccount = true },
    ];

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ReferenceEquals(instance, this)) ApplicationInfo.FocusChanged += OnApplicationFocus;
    }

    protected override void OnDestroy()
    {
        ApplicationInfo.FocusChanged -= OnApplicationFocus;
        base.OnDestroy();
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && systemStatus != SystemStatus.ready) didLoseFocusDuringStartUp = true;
    }

    public override void InitializeSystem() => StartRoutine(StartUpRoutine());

    private IEnumerator StartUpRoutine()
    {
        yield return InitializeAuthenticators();
        yield return LoginRoutine(false, storedCloudUserID);
    }

    public virtual IEnumerator InitializeAuthenticators()
    {
        foreach (var group in authenticationGroups)
        foreach (var authenticator in group.authenticators)
            yield return InitializeAuthenticator(authenticator);
    }

    public virtual IEnumerator InitializeAuthenticator(PlayFabAuthenticator authenticator)
    {
        Log.Info(LogTag + "Initializing " + authenticator.name);
        var done = false;
        authenticator.Initialize(() => done = true);
        yield return new WaitUntil(() => done);
    }

    /// <summary>One login run: authenticate, then log in; a run that reaches no account raises <see cref="onLoginFailed"/>.</summary>
    public virtual IEnumerator LoginRoutine(bool isRetry, string? targetPlayFabID)
    {
        hasLoginFailure = false;
        activeAuthenticationGroup = null;
        activeAuthenticator = null;
        yield return Authenticate(isRetry);
        yield return TryLoginWithAuthorizedAuthenticators(targetPlayFabID);
        if (hasLoginFailure) onLoginFailed?.Invoke();
    }

    /// <summary>Authenticates every supported authenticator in turn, one at a time.</summary>
    public virtual IEnumerator Authenticate(bool isRetry)
    {
        foreach (var (group, authenticator) in supportedAuthenticators.ToList())
            yield return AuthenticateIfNecessary(isRetry ? group.loginSilentlyOnRetry : group.loginSilentlyOnStartup, authenticator);
    }

    public virtual IEnumerator AuthenticateIfNecessary(bool isSilent, PlayFabAuthenticator authenticator)
    {
        if (authenticator.isAuthenticated) yield break;
        Log.Info($"{LogTag}Attempting to authenticate {authenticator.name} (silent = {isSilent})");
        authenticationStopwatch.Start();
        var done = false;
        authenticator.Authenticate(isSilent, _ =>
        {
            if (authenticator.isAuthenticated) Log.Info(LogTag + "Successfully authenticated " + authenticator.name);
            else Log.Warning(LogTag + "Failed to authenticate " + authenticator.name);
            authenticationStopwatch.Stop();
            done = true;
        });
        yield return new WaitUntil(() => done);
    }

    public virtual IEnumerator TryLoginWithAuthorizedAuthenticators(string? targetPlayFabID)
    {
        foreach (var (group, authenticator) in supportedAuthenticators.ToList())
        {
            if (!authenticator.isAuthenticated) continue;
            Log.Info(LogTag + "Attempting to log in with " + authenticator.name);
            yield return TryLoginWithAuthenticator(group.allowAccountCreation, authenticator, CreateNormalLoginCallback(targetPlayFabID, authenticator));
            if (!string.IsNullOrEmpty(currentPlayFabID))
            {
                OnLoginSuccessful(group, authenticator);
                yield break;
            }
            if (isBanned)
            {
                onAccountBanned?.Invoke();
                yield break;
            }
        }
        hasLoginFailure = true;
    }

    /// <summary>One backend login; a <c>Login</c> that throws is logged, ends the wait and never calls the callback.</summary>
    public virtual IEnumerator TryLoginWithAuthenticator(bool allowAccountCreation, PlayFabAuthenticator authenticator, PlayFabAuthenticatorCallback<LoginResult> callback)
    {
        var done = false;
        try
        {
            authenticator.Login(allowAccountCreation, (result, error) =>
            {
                done = true;
                callback(result, error);
            });
        }
        catch (Exception exception)
        {
            Log.Exception(exception, LogTag + "Logging in with " + authenticator.name + " failed");
            done = true;
        }
        yield return new WaitUntil(() => done);
    }

    public virtual PlayFabAuthenticatorCallback<LoginResult> CreateNormalLoginCallback(string? targetPlayFabID, PlayFabAuthenticator authenticator) =>
        (result, error) =>
        {
            if (error is null)
            {
                if (result is { NewlyCreated: true })
                {
                    OnAuthenticationEvent(MESSAGE_ACCOUNT_CREATED, authenticator);
                    newlyCreatedAccounts.Add(result.PlayFabId);
                }
                var current = currentPlayFabID;
                if (!string.IsNullOrEmpty(targetPlayFabID) && targetPlayFabID != current)
                {
                    Log.Info(LogTag + "The current PF ID \"" + current + "\" does not match the target PF ID \"" + targetPlayFabID
                             + "\" for authenticator \"" + authenticator.name + "\"");
                    Client?.ForgetAllCredentials();
                    return;
                }
                Log.Info(LogTag + "Logged in with PF ID \"" + current + "\" for authenticator \"" + authenticator.name + "\"");
                SetNewCloudID(current, result is not null && newlyCreatedAccounts.Contains(result.PlayFabId));
                OnAuthenticationEvent(MESSAGE_LOGGED_IN, authenticator);
            }
            else if (error.code == BackendError.ACCOUNT_BANNED)
            {
                isBanned = true;
            }
            else
            {
                Log.Warning($"{LogTag}Failed to log into \"{authenticator.name}\" with error {error}");
            }
        };

    public virtual void OnLoginSuccessful(AuthenticationGroup group, PlayFabAuthenticator authenticator)
    {
        systemStatus = SystemStatus.ready;
        RefreshForceLinks();
    }

    /// <summary>Makes the id the stored account; a change from an earlier account is announced.</summary>
    public virtual void SetNewCloudID(string? cloudID, bool isForNewAccount)
    {
        if (string.IsNullOrEmpty(cloudID) || cloudID == storedCloudUserID) return;
        var previous = storedCloudUserID;
        storedCloudUserID = cloudID;
        newlyCreatedAccounts.Remove(cloudID);
        if (!string.IsNullOrEmpty(previous))
            Messenger.Dispatch(MESSAGE_ID_CHANGED, new SmartDictionary { [PARAM_IS_NEW] = isForNewAccount, [PARAM_PREVIOUS_ID] = previous });
    }

    /// <summary>The logged-in account's info, or null when nobody is logged in or the request failed.</summary>
    public virtual void GetPlayFabUserAccountInfo(Action<UserAccountInfo?> callback)
    {
        var backend = Client;
        if (backend is null || string.IsNullOrEmpty(currentPlayFabID))
        {
            callback(null);
            return;
        }
        backend.GetAccountInfo(info => callback(info), _ => callback(null));
    }

    public virtual void OnAuthenticationEvent(string message, PlayFabAuthenticator authenticator) =>
        Messenger.Dispatch(message, new SmartDictionary { [PARAM_AUTHENTICATOR] = authenticator });
}
