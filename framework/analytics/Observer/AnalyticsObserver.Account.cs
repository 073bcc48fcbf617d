/*
 * Turns identity and cloud account messages into analytics reports. The cloud hooks read their
 * parameters through static helpers that supply a fallback when one is absent or unreadable, then
 * hand a property dictionary to SendCustomEvent, so a sparse message still gives an event. The
 * link, unlink and new account hooks share one sender and differ only in the action they pass. The
 * identity hook builds no event itself; it calls OnSessionChanged when the session id changes.
 */
using Engine.Diagnostics;
using Vantor.Cloud;

namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    public const string EVENT_CLOUD_LOGIN_FAIL_RESOLVED = "cloudLoginFailResolved", EVENT_CLOUD_SAVE_CONNECT_ACTION = "cloudSaveConnectAction",
        EVENT_CLOUD_USER_ID_CHANGED = "cloudUserIDChanged", EVENT_CLOUD_SAVE_RESOLVED = "cloudSaveResolved";
    public const string CONNECT_NEW_ACCOUNT = "newAccount", CONNECT_LINK_ACCOUNT = "linkAccount", CONNECT_UNLINK_ACCOUNT = "unlinkAccount";

    /// <summary>A new session id starts a new session; the identity's other ids are not the observer's business.</summary>
    /// <summary>Only the session id's change concerns the observer; any other kind of id is left alone.</summary>
    public virtual void OnIdentityChanged(SmartDictionary? arguments)
    {
        // Starts as null because a null message ends the test below before TryGetValue can assign
        // it, and the warning still reads it to name the type or "missing".
        object? kind = null;
        if (arguments is null || !arguments.TryGetValue(Identity.PARAM_KIND, out kind) || kind is not (string or HashedString))
        {
            Log.Warning($"[AnalyticsObserver] An id change without a kind of text is ignored (\"{Identity.PARAM_KIND.originalString}\" is {kind?.GetType().Name ?? "missing"})");
            return;
        }
        // The kind is compared as text; one that Value cannot convert comes back as null and
        // starts no session.
        if (Value<string?>(arguments, Identity.PARAM_KIND, null) == Identity.KIND_SESSION_ID) OnSessionChanged();
    }

    public virtual void OnCloudLoginFailResolved(SmartDictionary? arguments) =>
        SendCustomEvent(EVENT_CLOUD_LOGIN_FAIL_RESOLVED, new Dictionary<string, object?>
        {
            ["cloud_login_fail_resolution"] = LoginFailResolutionName(arguments),
        });

    public virtual void OnCloudAuthenticationLinked(SmartDictionary? arguments) => OnCloudAuthenticationEvent(arguments, CONNECT_LINK_ACCOUNT);

    public virtual void OnCloudAuthenticationUnlinked(SmartDictionary? arguments) => OnCloudAuthenticationEvent(arguments, CONNECT_UNLINK_ACCOUNT);

    public virtual void OnCloudAuthenticationNewAccount(SmartDictionary? arguments) => OnCloudAuthenticationEvent(arguments, CONNECT_NEW_ACCOUNT);

    /// <summary>
    /// Linking, unlinking and new accounts all pass through here, so an override changes the three
    /// together; kind is sent unchanged as the action.
    /// </summary>
    public virtual void OnCloudAuthenticationEvent(SmartDictionary? arguments, string kind) =>
        SendCustomEvent(EVENT_CLOUD_SAVE_CONNECT_ACTION, new Dictionary<string, object?>
        {
            ["cloud_connect_platform"] = AuthenticatorName(arguments),
            ["cloud_connect_action"] = kind,
        });

    public virtual void OnCloudUserIDChanged(SmartDictionary? arguments) =>
        SendCustomEvent(EVENT_CLOUD_USER_ID_CHANGED, new Dictionary<string, object?>
        {
            ["previous_cloud_user_id"] = PreviousCloudUserID(arguments),
            ["cloud_user_id_change_reason"] = CloudUserIDChangeReason(arguments),
        });

    public virtual void OnCloudConflictResolved(SmartDictionary? arguments) =>
        SendCustomEvent(EVENT_CLOUD_SAVE_RESOLVED, new Dictionary<string, object?>
        {
            ["cloud_save_resolve_reason"] = ConflictResolutionName(arguments),
        });

    // The account messages' parameters, read one way for the framework's events and the game's own reports.
    protected static string LoginFailResolutionName(SmartDictionary? arguments) =>
        Value(arguments, CloudAuthenticationSystem.PARAM_RESOLUTION, LoginFailedResolution.retry).ToString();

    /// <summary>
    /// Reads the same key as the login failure helper but as a different enum, so the two cannot be
    /// swapped. The member's name is what gets sent: a message without a resolution reports
    /// "useLocal".
    /// </summary>
    protected static string ConflictResolutionName(SmartDictionary? arguments) =>
        Value(arguments, CloudAuthenticationSystem.PARAM_RESOLUTION, CloudConflictResolution.useLocal).ToString();

    /// <summary>The platform an account message names: its authenticator's asset name, or "unknown".</summary>
    protected static string AuthenticatorName(SmartDictionary? arguments) =>
        Optional<PlayFabAuthenticator>(arguments, CloudAuthenticationSystem.PARAM_AUTHENTICATOR)?.name is { Length: > 0 } name ? name : UNKNOWN;

    /// <summary>
    /// A missing id is sent as empty text, not as UNKNOWN.
    /// </summary>
    protected static string PreviousCloudUserID(SmartDictionary? arguments) =>
        Value<string?>(arguments, CloudAuthenticationSystem.PARAM_PREVIOUS_ID, null) ?? string.Empty;

    /// <summary>
    /// Only a flag that reads as true gives "newID"; an absent or unconvertible one falls back to
    /// false and reports "returnID".
    /// </summary>
    protected static string CloudUserIDChangeReason(SmartDictionary? arguments) =>
        Value(arguments, CloudAuthenticationSystem.PARAM_IS_NEW, false) ? "newID" : "returnID";
}
