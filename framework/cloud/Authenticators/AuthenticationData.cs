namespace Vantor.Cloud;

/// <summary>
/// Who the player is at an identity provider: the provider's id and a credential the backend can
/// verify (or the device id). The text form leaves the credential out.
/// </summary>
public class AuthenticationData(string? token, string? userID)
{
    public string? userID = userID;
    public string? token = token;

    public virtual bool isAuthenticated => !string.IsNullOrEmpty(token) || !string.IsNullOrEmpty(userID);

    public override string ToString() => $"{GetType().Name} (user {userID ?? "none"}, {(string.IsNullOrEmpty(token) ? "no token" : "token held")})";
}
