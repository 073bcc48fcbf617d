using Vantor;
using Vantor.Analytics;
using Vantor.BackendSupport.PlayFabSupport;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    /// <summary>
    /// Each consumer's copy as that service should get it: the session for all but DeltaDNA (whose SDK keeps its
    /// own), the user for those that do not know the player already, Facebook's and Firebase's copies without the
    /// keys they need not hold, and the hosted backend only the events it is meant to store.
    /// </summary>
    public new bool CustomEventPreprocessor(object consumer, string eventName, Dictionary<string, object?> eventProperties)
    {
        var isDeltaDna = consumer is DeltaDnaAnalyticsConsumer;
        var isPlayFab = consumer is PlayFabAnalyticsConsumer;
        var isFirebase = consumer is FirebaseAnalyticsConsumer;
        var isFacebook = consumer is FacebookAnalyticsConsumer;
        if (!isDeltaDna && Identity.sessionID is { } session) eventProperties["sessionID"] = session;
        if (!isDeltaDna && !isPlayFab && !isFirebase && Identity.cloudUserID is { } user) eventProperties["userID"] = user;
        if (isFacebook || isFirebase)
            foreach (var key in notNecessaryCommonFields) eventProperties.Remove(key);
        if (isPlayFab) return playFabEventAllowList.Contains(eventName) || !isProductionBuild || IsKnownDevice;
        return true;
    }

    /// <summary>Whether this is a production build: there the hosted backend stores only the allow-listed events.</summary>
    protected virtual bool isProductionBuild => VantorInfo.isProductionBuild;

    private static bool IsKnownDevice => KnownDeviceSystem.exists && KnownDeviceSystem.instance!.isKnownDevice;
}
