namespace Vantor.Cloud;

/// <summary>A source of the player's identity at one provider.</summary>
public interface IAuthenticationSource
{
    string name { get; }
    bool isPlatformSupported { get; }
    bool isAuthenticated { get; }
    void Authenticate(bool silently, AuthenticationCallback callback);
    AuthenticationData? GetAuthenticationData();
    void RevokeAuthenticationData();
}
