namespace Vantor.Analytics.Publisher;

/// <summary>
/// The publisher's analytics SDK as the game's analytics observer calls it. Nothing relies on a result. Each
/// call's last argument (before a call's trailing options) is its additional data: the publisher property set
/// plus the call's own keys.
/// </summary>
public interface IPublisherAnalytics
{
    void LevelUp(string levelUpName, PublisherReward? reward, Dictionary<string, object?> additionalData);

    void ItemActioned(string action, string itemId, string itemName, string itemType, Dictionary<string, object?> additionalData);

    void Achievement(PublisherReward? reward, string achievementId, string achievementName, Dictionary<string, object?> additionalData);

    void Economy(string purchaseName, PublisherProduct spent, PublisherProduct received, string location, string productId,
        string transactionId, Dictionary<string, object?> additionalData, PublisherReceiptStatus receiptStatus);

    void InAppPurchase(string purchaseName, PublisherProduct spent, PublisherProduct received, string location, string productId,
        string transactionId, Dictionary<string, object?> additionalData, PublisherReceiptStatus receiptStatus);

    void ProductViewed(string productId, string name, Dictionary<string, object?> additionalData);

    void RewardedVideoShown(string placement, string network, int? level, Dictionary<string, object?> additionalData);

    void RewardedVideoEnded(string placement, string network, int? level, Dictionary<string, object?> additionalData);

    void InterstitialShown(string placement, string network, int? level, Dictionary<string, object?> additionalData);

    void InterstitialEnded(string placement, string network, int? level, Dictionary<string, object?> additionalData);

    void PredictionResult(string modelName, string modelVersion, string modelInput, string modelOutput, Dictionary<string, object?> additionalData);

    /// <summary>A notification opened; <paramref name="launch"/> is "True" or "False", as the SDK takes it.</summary>
    void NotificationOpened(int campaignId, string campaignName, string cohortGroup, int cohortId, string cohortName, string sender,
        string state, int notificationId, string launch, string name, Dictionary<string, object?> additionalData);

    void LevelComplete(int level, int attemptNumber, int? score, PublisherReward? reward, string levelCollection1, string levelCollection2,
        string missionType, string missionName, Dictionary<string, object?> additionalData, bool? isTutorial);

    void LevelStep(int level, int score, string levelCollection1, string levelCollection2, string missionType, string missionName,
        int? attemptNumber, Dictionary<string, object?> additionalData);

    void FeatureUnlocked(string featureName, string featureType, Dictionary<string, object?> additionalData);

    void DebugEvent(string message, Dictionary<string, object?> additionalData);

    void NewPlayer(Dictionary<string, object?> additionalData);

    void AbCohort(string experimentName, string experimentCohort, Dictionary<string, object?> additionalData);

    void ErrorEvent(PublisherErrorType errorType, string message, Dictionary<string, object?> additionalData);

    void SocialConnect(string connectedUserId, string alias, string platform, Dictionary<string, object?> additionalData);

    void UiInteraction(string uiAction, string uiName, string uiLocation, string uiType, Dictionary<string, object?> additionalData);

    void ShopEntered(string shopName, string shopId, string shopType, Dictionary<string, object?> additionalData);

    /// <summary>Where the install came from; each value is absent when the attribution service does not know it.</summary>
    void Attribution(string? acquisitionChannel, string? adGroup, string? campaign, float? costAmount, string? costCurrency, string? costType,
        string? creative, Dictionary<string, object?> additionalData);

    /// <summary>A free-form event for the given back-ends (none: all); nothing is sent until it is fired.</summary>
    IPublisherGameEvent GameEvent(Dictionary<string, object?> additionalData, bool calledExplicitly, IReadOnlyList<string> targets);
}
