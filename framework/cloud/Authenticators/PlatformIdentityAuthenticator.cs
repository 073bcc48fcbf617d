using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// An authenticator whose identity comes from a platform provider. Where the platform has no such
/// provider (the desktop has none) it is not supported: its settings row hides, and any backend
/// operation answers not supported instead of sending an empty identity.
/// </summary>
public abstract class PlatformIdentityAuthenticator<TProvider>(string name) : PlayFabAuthenticator(name)
    where TProvider : class
{
    /// <summary>The platform provider; when none, the one in the service registry.</summary>
    public TProvider? provider;

    protected TProvider? Provider =>
        provider ?? (ServiceProvider.DefaultProvider.TryGetService<TProvider>(out var registered) ? registered : null);

    public override bool isPlatformSupported => Provider is not null;

    public override void Login(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback)
    {
        if (Provider is null) callback(null, NotSupported("Login"));
        else SendLogin(allowAccountCreation, callback);
    }

    public override void Link(bool forceLink, PlayFabAuthenticatorCallback callback)
    {
        if (Provider is null) callback(NotSupported("Link"));
        else SendLink(forceLink, callback);
    }

    public override void Unlink(PlayFabAuthenticatorCallback callback)
    {
        if (Provider is null) callback(NotSupported("Unlink"));
        else SendUnlink(new UnlinkRequest(linkKind), callback);
    }

    protected abstract void SendLogin(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback);

    protected abstract void SendLink(bool forceLink, PlayFabAuthenticatorCallback callback);
}
