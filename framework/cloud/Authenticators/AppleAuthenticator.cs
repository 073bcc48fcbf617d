/*
 * Signs the player in with Apple through the platform bridge and supplies the resulting identity
 * token as the credential for backend logins and links. Authenticate either checks the stored user
 * id silently or opens a sign-in, whose success stores the id and token. Both paths park the
 * caller's callback in one static field, and Answer delivers the result. SendLogin, SendLink and
 * GetAuthenticationData read the stored values afterwards, so a successful sign-in has to come
 * before them.
 */
using Engine.Device;
using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>
/// Sign in with Apple. The Apple user id is kept in the device settings; the identity token only in
/// the platform's secure credential store. One request runs at a time: a new one replaces the
/// pending answer.
/// </summary>
public class AppleAuthenticator(string name = nameof(AppleAuthenticator)) : PlatformIdentityAuthenticator<ISignInWithAppleBridge>(name)
{
    public const string APPLE_USER_ID_TOKEN_KEY = "iosAppleID";
    public const string IDENTITY_TOKEN_KEY = "iosIdentityToken";

    /// <summary>
    /// Static, so all instances share this one slot; it is filled just before the bridge is called
    /// and emptied by Answer.
    /// </summary>
    private static AuthenticationCallback? pendingCallback;

    public DeviceSettings? settings;
    public ISecureCredentialStore? secureStore;

    public override PlayFabLinkKind linkKind => PlayFabLinkKind.apple;

    private DeviceSettings Settings => settings ?? DeviceSettings.Shared;

    private ISecureCredentialStore? SecureStore =>
        secureStore ?? (ServiceProvider.DefaultProvider.TryGetService<ISecureCredentialStore>(out var registered) ? registered : null);

    /// <summary>
    /// The token is kept nowhere but in the secure store, so without one the sign-in counts as
    /// unsupported.
    /// </summary>
    public override bool isPlatformSupported => base.isPlatformSupported && SecureStore is not null;

    private string? StoredUserId => Settings.HasKey(APPLE_USER_ID_TOKEN_KEY) ? Settings.GetString(APPLE_USER_ID_TOKEN_KEY) : null;

    /// <summary>The stored identity token; one left in plain settings by an earlier version moves into the secure store.</summary>
    private string? StoredToken
    {
        get
        {
            var store = SecureStore;
            if (store is null) return null;
            // Reading the property can therefore write: the plain copy is stored securely before
            // it is deleted, so a throwing Set leaves the token where it was. Once the key is
            // gone, later reads skip this step.
            if (Settings.HasKey(IDENTITY_TOKEN_KEY))
            {
                var legacy = Settings.GetString(IDENTITY_TOKEN_KEY);
                if (!string.IsNullOrEmpty(legacy)) store.Set(IDENTITY_TOKEN_KEY, legacy);
                Settings.DeleteKey(IDENTITY_TOKEN_KEY);
                Settings.Save();
            }
            return store.Get(IDENTITY_TOKEN_KEY);
        }
    }

    public override void Authenticate(bool silently, AuthenticationCallback callback)
    {
        var bridge = Provider;
        if (bridge is null || SecureStore is null)
        {
            callback(null);
            return;
        }
        if (silently)
        {
            var token = StoredToken;
            var userId = StoredUserId;
            // Both are needed: the bridge is asked about the user id, and the token goes into the
            // answer.
            if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(userId))
            {
                callback(null);
                return;
            }
            pendingCallback = callback;
            // The answer uses the token and id read before the query. Any state but Authorized
            // answers null and leaves the stored values in place.
            bridge.GetCredentialState(userId, state => Answer(state == UserCredentialState.Authorized ? new AuthenticationData(token, userId) : null));
            return;
        }
        pendingCallback = callback;
        bridge.Login((result, info) =>
        {
            // Success takes both a nonzero result and an info object; anything else is logged and
            // answered with null.
            if (result != 0 && info is not null)
            {
                Settings.SetString(APPLE_USER_ID_TOKEN_KEY, info.userId ?? "");
                Settings.Save();
                if (info.idToken is not null) SecureStore!.Set(IDENTITY_TOKEN_KEY, info.idToken);
                Answer(new AuthenticationData(info.idToken, info.userId));
            }
            else
            {
                Log.Error($"[AppleAuthenticator] OnLoginCompleted with error {result}");
                Answer(null);
            }
        });
    }

    private static void Answer(AuthenticationData? data)
    {
        var callback = pendingCallback;
        // Emptied before the call, so a callback that starts another Authenticate keeps its new
        // entry, and a repeated bridge answer finds nothing to invoke.
        pendingCallback = null;
        callback?.Invoke(data);
    }

    public override AuthenticationData GetAuthenticationData() => new(StoredToken, StoredUserId);

    public override void RevokeAuthenticationData()
    {
        Settings.DeleteKey(APPLE_USER_ID_TOKEN_KEY);
        Settings.Save();
        SecureStore?.Delete(IDENTITY_TOKEN_KEY);
    }

    protected override string? GetLinkedIdToCompare() => StoredUserId;

    /// <summary>
    /// A missing token does not stop the request here; it is sent with an empty credential, as in
    /// SendLink.
    /// </summary>
    protected override void SendLogin(bool allowAccountCreation, PlayFabAuthenticatorCallback<LoginResult> callback) =>
        SendLogin(new LoginRequest(linkKind, StoredToken ?? "", allowAccountCreation), callback);

    protected override void SendLink(bool forceLink, PlayFabAuthenticatorCallback callback) =>
        SendLink(new LinkRequest(linkKind, StoredToken ?? "", forceLink), callback);
}
