namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>
/// A failed backend call: its numeric code, the code's name, the backend's message and its full
/// report. The text form names the code and the message; it never carries a credential.
/// </summary>
public sealed record BackendError(int code, string codeName, string errorMessage, string errorReport)
{
    public const int INVALID_PARAMS = 1000;
    public const int ACCOUNT_NOT_FOUND = 1001;
    public const int ACCOUNT_BANNED = 1002;
    public const int LINKED_ACCOUNT_ALREADY_CLAIMED = 1012;
    public const int NOT_AUTHENTICATED = 1074;
    public const int AUTH_TOKEN_EXPIRED = 1328;
    public const int ENTITY_TOKEN_EXPIRED = 1336;

    /// <summary>Codes of our own for failures the transport reports rather than the backend.</summary>
    public const int SERVICE_UNAVAILABLE = 1123;
    public const int REQUEST_TIMED_OUT = 1500;
    public const int VALUE_TOO_LARGE = 1501;
    public const int CLOUD_SCRIPT_NOT_FOUND = 1502;
    public const int NOT_SUPPORTED = 1503;

    public BackendError(int code, string codeName, string errorMessage)
        : this(code, codeName, errorMessage, codeName + " (" + code + "): " + errorMessage)
    {
    }

    /// <summary>The login has lapsed: a retry after the client logs in again can succeed.</summary>
    public bool isExpiredLogin => code is NOT_AUTHENTICATED or AUTH_TOKEN_EXPIRED or ENTITY_TOKEN_EXPIRED;

    public override string ToString() => codeName + " (" + code + "): " + errorMessage;
}
