using System.Text;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// What the hosted backend accepts and how it refuses, shared by the in-process backend and the
/// studio server's, so both answer a request alike.
/// </summary>
public static class HostedBackendRules
{
    public const int ACCOUNT_ALREADY_LINKED = 1011;
    public const int ACCOUNT_NOT_LINKED = 1013;

    public static BackendError InvalidParams(string message) => new(BackendError.INVALID_PARAMS, "InvalidParams", message);

    public static BackendError NotAuthenticated() => new(BackendError.NOT_AUTHENTICATED, "NotAuthenticated", "The request needs a logged-in player");

    public static BackendError Expired() => new(BackendError.AUTH_TOKEN_EXPIRED, "AuthTokenExpired", "The session has expired; log in again");

    public static BackendError Banned() => new(BackendError.ACCOUNT_BANNED, "AccountBanned", "The account is banned");

    public static BackendError AccountNotFound() => new(BackendError.ACCOUNT_NOT_FOUND, "AccountNotFound", "No account has this identity");

    public static BackendError AlreadyClaimed() =>
        new(BackendError.LINKED_ACCOUNT_ALREADY_CLAIMED, "LinkedAccountAlreadyClaimed", "This identity is already linked to another account");

    public static BackendError AlreadyLinked() => new(ACCOUNT_ALREADY_LINKED, "AccountAlreadyLinked", "The account already has a link of this kind");

    public static BackendError NotLinked() => new(ACCOUNT_NOT_LINKED, "AccountNotLinked", "The account has no such link");

    /// <summary>
    /// A call refused for coming too often: answered as the backend out of reach for now, which the game
    /// already handles: the player retries or plays on offline.
    /// </summary>
    public static BackendError Throttled() => new(BackendError.SERVICE_UNAVAILABLE, "TooManyRequests", "Too many logins; try again later");

    public static BackendError ScriptNotFound(string name) => new(BackendError.CLOUD_SCRIPT_NOT_FOUND, "CloudScriptNotFound", "No script named " + name);

    /// <summary>The refusal of a write of player data, or null when every key and value is taken.</summary>
    public static BackendError? CheckUserData(IReadOnlyDictionary<string, string?> data, int maxValueLength)
    {
        foreach (var (key, value) in data)
        {
            if (string.IsNullOrEmpty(key)) return InvalidParams("A player data key is empty");
            if (value is not null && value.Length > maxValueLength)
                return new BackendError(BackendError.VALUE_TOO_LARGE, "DataLengthExceeded",
                    $"The value of \"{key}\" is {value.Length} characters; the limit is {maxValueLength}");
        }
        return null;
    }

    /// <summary>The display name as kept (trimmed), or null with the refusal.</summary>
    public static string? CheckDisplayName(string? displayName, out BackendError? error)
    {
        var name = displayName?.Trim() ?? "";
        error = name.Length is < 3 or > 25 ? InvalidParams("A display name has 3 to 25 characters") : null;
        return error is null ? name : null;
    }

    public static BackendError? CheckPlayerEvent(string? eventName, string bodyJson, int maxValueLength) =>
        string.IsNullOrEmpty(eventName) || eventName.Length > 64 || Encoding.UTF8.GetByteCount(bodyJson) > maxValueLength
            ? InvalidParams("The event name must have 1 to 64 characters and its body fit the size limit")
            : null;
}
