using Engine.Scenes;
using Vantor;
using Vantor.Analytics;

namespace Orvia;

/// <summary>
/// The game's values for the attribution bridge and the engagement service. The tokens are the desktop build's
/// placeholders: a store build's real tokens and keys are build configuration, never in the repository.
/// </summary>
public static class OrviaEngagementSettings
{
    public const string DesktopAppToken = "orviadesktop";
    public const string DesktopPurchaseToken = "orv1ap";

    public static void Configure(SceneObject systems)
    {
        var adjust = systems.GetComponent<AdjustApi>()!;
        adjust.iosAppToken = adjust.androidAppToken = DesktopAppToken;
        adjust.iapSuccessfulToken = new PlatformSpecificEventToken(DesktopPurchaseToken, DesktopPurchaseToken);
        // The engagement service starts once the save has given the mail its letters, so a campaign's letter is not
        // replaced by the loaded ones, and with the player's cloud id where the login gives one (without it offline).
        var engagement = systems.GetComponent<DeltaDnaApi>()!;
        // It also waits for the prompts' handlers, so a campaign answered at start-up ("gameStarted") reaches them.
        engagement.referencedDependencies =
        [
            systems.GetComponent<OrviaSaveSystem>(),
            systems.GetComponent<Orvia.Economy.RateUsSystem>(),
            systems.GetComponent<Orvia.Analytics.NotificationPromptSystem>(),
        ];
        engagement.namedDependencies = [BehaviourSystemWithExplicitDependencies<DeltaDnaApi>.WEAK_PREFIX + typeof(Vantor.Cloud.CloudAuthenticationSystem).FullName];
        // Facebook's tracking flag is set once its SDK has had the chance to start with the sign-in.
        systems.GetComponent<FacebookATTSystem>()!.namedDependencies = [BehaviourSystemWithExplicitDependencies<FacebookATTSystem>.WEAK_PREFIX + typeof(Vantor.Cloud.CloudAuthenticationSystem).FullName];
    }
}
