/*
 * Supplies the common ground for a login service: events that can be raised at any time, a player
 * id held by Identity, and a parser from text to error code. The login, link and provider
 * operations throw until a derived service overrides them. Such a service reports login results
 * through the two Raise methods, because C# lets only the declaring class raise an event directly.
 */
using Engine.Diagnostics;

namespace Vantor.BackendSupport.Core;

/// <summary>A skeletal backend service: its events never lack a handler, and it keeps the cloud user id.</summary>
public class BackendServiceLogin : BackendService
{
    /// <summary>
    /// The empty handler keeps the event from being null, so raising it needs no check when nobody
    /// has subscribed.
    /// </summary>
    public override event BackendServiceEvent OnLoginSuccess = delegate { };
    public override event BackendServiceEvent OnLoginFailed = delegate { };
    public override event BackendServiceEvent OnLinkSuccess = delegate { };
    public override event BackendServiceEvent OnLinkFailed = delegate { };
    public override event BackendServiceEvent OnUnLinkFailed = delegate { };
    public override event BackendServiceEvent OnUnLinkSuccess = delegate { };
    public override event BackendServiceEvent OnProvidersInitialized = delegate { };

    public override bool providersInitialized => _providersInitialized;

    /// <summary>
    /// Each read takes the id from Identity and overwrites the field, so the empty id set by
    /// OnEnable is not what callers see.
    /// </summary>
    public override string? backendPlayerID => _backendPlayerID = Identity.cloudUserID;

    public void SaveCloudID(string? pfID) => Identity.cloudUserID = pfID;

    /// <summary>Raises the login success event (a service that logs in calls it).</summary>
    protected void RaiseLoginSuccess(BackenServiceEventArgs args) => OnLoginSuccess(this, args);

    /// <summary>Raises the login failure event.</summary>
    protected void RaiseLoginFailed(BackenServiceEventArgs args) => OnLoginFailed(this, args);

    /// <summary>The error code a text names, ignoring case; 0 (logged) when it names none.</summary>
    public static BackendServiceErrorCode GetErrorCodeFromString(string? stringError)
    {
        // Names in any case and numbers both parse: "accountbanned" and "1002" give AccountBanned.
        // Null or unknown text falls through to the log and 0.
        if (Enum.TryParse<BackendServiceErrorCode>(stringError, true, out var code))
        {
            // TryParse also accepts numbers without a member, so "7" is logged yet returned as 7.
            // "AccountNotFound, AccountBanned" combines bitwise to 1003, also undefined, but is
            // not logged because it is made of names.
            if (!Enum.IsDefined(code) && !IsNamedCombination(stringError!))
                Log.Error("[BackendServiceLogin : not underlying enum  " + stringError);
            return code;
        }
        Log.Error("[BackendServiceLogin : undefined error enum  " + stringError);
        return 0;
    }

    // "A, B" names values; a bare number names none.
    private static bool IsNamedCombination(string text) => !text.Trim().TrimStart('-', '+').All(char.IsAsciiDigit);

    public override bool isLogin => throw new NotImplementedException();
    public override void Login(bool forgetLastLogin) => throw new NotImplementedException();
    public override void Logout() => throw new NotImplementedException();
    public override void LoginWithProvider(Provider provider, bool createAccount, ProviderLoginFailed onFailed) => throw new NotImplementedException();
    public override Provider? GetLastProvider() => throw new NotImplementedException();
    public override Provider? GetNextProvider() => throw new NotImplementedException();
    public override void LinkAccount(Provider provider, bool forceLink) => throw new NotImplementedException();
    public override void UnLinkAccount(Provider provider) => throw new NotImplementedException();
    public override void InitialiceProviders(InitCallback callback) => throw new NotImplementedException();
    public override void SaveLastProvider(int index) => throw new NotImplementedException();
    public override void InitProvider(Provider provider, InitCallback callback) => throw new NotImplementedException();
}
