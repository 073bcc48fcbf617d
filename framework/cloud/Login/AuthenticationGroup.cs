namespace Vantor.Cloud;

/// <summary>Authenticators tried together, in array order, with the rules of their logins.</summary>
public sealed class AuthenticationGroup
{
    public string name = "";
    public bool allowAccountCreation;
    public bool loginSilentlyOnStartup;
    public bool loginSilentlyOnRetry;
    public bool forceLinkToAccount;
    public List<PlayFabAuthenticator> authenticators = [];

    public override string ToString() => name;
}
