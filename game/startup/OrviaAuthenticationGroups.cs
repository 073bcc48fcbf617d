using Vantor.Cloud;

namespace Orvia.Startup;

/// <summary>
/// The game's login groups: accounts the player linked by hand, then the platform's own games
/// account, then this device, which may create an account and is force-linked to whichever account
/// the player uses. Authenticators without their platform (all but the device on a desktop) are
/// skipped by the login and hidden in the settings.
/// </summary>
public static class OrviaAuthenticationGroups
{
    public static List<AuthenticationGroup> Create()
    {
        var groups = CloudAuthenticationSystem.CreateDefaultAuthenticationGroups();
        groups[0].authenticators = [new AppleAuthenticator(), new GoogleSignInAuthenticator(), new FacebookAuthenticator()];
        groups[1].authenticators = [new GameCenterAuthenticator(), new GooglePlayAuthenticator()];
        groups[2].authenticators = [new DeviceIdAuthenticator()];
        return groups;
    }
}
