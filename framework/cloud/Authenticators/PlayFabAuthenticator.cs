using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Connects one identity provider to the backend: proves who the player is there, and logs in,
/// links and unlinks with that identity. Login, link and unlink each make exactly one backend call
/// and hand its outcome to the callback; they never log (the caller does).
/// </summary>
public abstract class PlayFabAuthenticator : IAuthenticationSource
{
    protected PlayFabAuthenticator(string name) => this.name = name;

    public string name { get; }

    /// <summary>The backend to call; when none, the client in the service registry.</summary>
    public IPlayFabClient? client;

    /// <summary>The link kind this authenticator's identity has on an account.</summary>
    public abstract PlayFabLinkKind linkKind { get; }

    public abstract bool isPlatformSupported { get; }

    public virtual bool isAuthenticated => GetAuthenticationData() is { isAuthenticated: true };

    public virtual void Initialize(Action callback) => callback();

    public abstract void Authenticate(bool silently, AuthenticationCallback callback);

    public abstract AuthenticationData? GetAuthenticationData();

    public abstract void RevokeAuthenticationData();

    /// <summary>The id this authenticator compares with the account's link of its kind; null when it has none.</summary>
    protected abstract string? GetLinkedIdToCompare();

    /// <summary>The account has a link of this kind, whatever its id; no account info reads as no links.</summary>
    public virtual bool AccountHasMatchingLinkType(UserAccountInfo? accountInfo) =>
        !string.IsNullOrEmpty(accountInfo?.GetLinkedId(linkKind));

    /// <summary>This authenticator is authenticated and its id is the one linked to the account.</summary>
    public virtual bool IsLinkedToAccount(UserAccountInfo? accountInfo)
    {
        if (!isAuthenticated) return false;
        var id = GetLinkedIdToCompare();
        return !string.IsNullOrEmpty(id) && id == accountInfo?.GetLinkedId(linkKind);
    }

    public abstract void Login(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback);

    public abstract void Link(bool forceLink, PlayFabAuthenticatorCallback callback);

    public abstract void Unlink(PlayFabAuthenticatorCallback callback);

    public override string ToString() => name;

    protected IPlayFabClient Client => RegisteredClient ?? throw new InvalidOperationException("No backend client is registered");

    private IPlayFabClient? RegisteredClient =>
        client ?? (ServiceProvider.DefaultProvider.TryGetService<IPlayFabClient>(out var registered) ? registered : null);

    // Without a client the backend is as unreachable as a server that does not answer: an error answer, so the player may play offline.
    private static BackendError NoClient() => new(BackendError.SERVICE_UNAVAILABLE, "ServiceUnavailable", "No backend client is registered");

    protected void SendLogin(LoginRequest request, PlayFabAuthenticatorCallback<LoginResult> callback)
    {
        if (RegisteredClient is { } backend) backend.Login(request, result => callback(result, null), error => callback(null, error));
        else callback(null, NoClient());
    }

    protected void SendLink(LinkRequest request, PlayFabAuthenticatorCallback callback)
    {
        if (RegisteredClient is { } backend) backend.Link(request, () => callback(null), error => callback(error));
        else callback(NoClient());
    }

    protected void SendUnlink(UnlinkRequest request, PlayFabAuthenticatorCallback callback)
    {
        if (RegisteredClient is { } backend) backend.Unlink(request, () => callback(null), error => callback(error));
        else callback(NoClient());
    }

    /// <summary>The answer of an operation this member does not support on this platform.</summary>
    protected BackendError NotSupported(string operation) =>
        new(BackendError.NOT_SUPPORTED, "NotSupported", $"{name} does not support {operation} on this platform");
}
