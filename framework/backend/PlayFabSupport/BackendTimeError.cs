namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>A failed backend call: its numeric code, the code's name and the backend's full report.</summary>
public sealed record BackendTimeError(int code, string codeName, string errorReport)
{
    public const int NOT_AUTHENTICATED = 1074;
    public const int AUTH_TOKEN_EXPIRED = 1328;
    public const int ENTITY_TOKEN_EXPIRED = 1336;

    /// <summary>The login has lapsed: a retry after the client logs in again can succeed.</summary>
    public bool isExpiredLogin => code is NOT_AUTHENTICATED or AUTH_TOKEN_EXPIRED or ENTITY_TOKEN_EXPIRED;
}
