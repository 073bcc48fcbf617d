namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>The kinds of identity an account can be logged into with and linked to; one link of each kind per account.</summary>
public enum PlayFabLinkKind
{
    customId = 0,
    iosDeviceId = 1,
    androidDeviceId = 2,
    facebook = 3,
    gameCenter = 4,
    apple = 5,
    google = 6,
}
