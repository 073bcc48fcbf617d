/*
 * Turns the publisher SDK's calls into entries of the analytics file. The public methods mostly
 * just choose an event name and pair their arguments with keys; purchases and ads go through a
 * helper for the arguments they share, and all end in Send, which builds the entry and appends it.
 * GameEvent alone writes nothing itself: it returns a builder that gathers parameters and reports
 * through the same Send when fired. The SDK object keeps no state between calls, so they may come
 * in any order.
 */
using Vantor.Analytics.Publisher;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-in for the publisher's analytics SDK: every call is written to the analytics file with its
/// arguments by name, the additional data as "additional_data".
/// </summary>
public sealed class DesktopPublisherAnalytics(AnalyticsEventFile file) : IPublisherAnalytics
{
    public const string ConsumerName = "PublisherAnalytics";

    /// <summary>
    /// The one place where entries are made, so a change here reaches every event. The additional
    /// data must not be null, as copying it would throw; pass an empty dictionary for none. With no
    /// arguments, as from NewPlayer, the entry holds just "additional_data".
    /// </summary>
    private void Send(string name, Dictionary<string, object?> additionalData, params (string key, object? value)[] arguments)
    {
        // Room for the arguments and the one extra key, so the dictionary need not grow. The
        // additional data gets a key of its own instead of being merged, so its names cannot
        // overwrite an argument's.
        var properties = new Dictionary<string, object?>(arguments.Length + 1);
        foreach (var (key, value) in arguments) properties[key] = value;
        // A copy: the caller may reuse its dictionary for the next call.
        properties["additional_data"] = new Dictionary<string, object?>(additionalData);
        file.Append(ConsumerName, name, properties);
    }

    /// <summary>
    /// A null reward is written as a null value under its key, not left out; the other optional
    /// arguments of this class are treated alike.
    /// </summary>
    public void LevelUp(string levelUpName, PublisherReward? reward, Dictionary<string, object?> additionalData) =>
        Send("levelUp", additionalData, ("level_up_name", levelUpName), ("reward", reward));

    public void ItemActioned(string action, string itemId, string itemName, string itemType, Dictionary<string, object?> additionalData) =>
        Send("itemActioned", additionalData, ("action", action), ("item_id", itemId), ("item_name", itemName), ("item_type", itemType));

    public void Achievement(PublisherReward? reward, string achievementId, string achievementName, Dictionary<string, object?> additionalData) =>
        Send("achievement", additionalData, ("reward", reward), ("achievement_id", achievementId), ("achievement_name", achievementName));

    /// <summary>
    /// Differs from InAppPurchase in the event name alone; both pass their arguments on unchanged,
    /// so a new field for either belongs in SendPurchase.
    /// </summary>
    public void Economy(string purchaseName, PublisherProduct spent, PublisherProduct received, string location, string productId,
        string transactionId, Dictionary<string, object?> additionalData, PublisherReceiptStatus receiptStatus) =>
        SendPurchase("economy", purchaseName, spent, received, location, productId, transactionId, additionalData, receiptStatus);

    public void InAppPurchase(string purchaseName, PublisherProduct spent, PublisherProduct received, string location, string productId,
        string transactionId, Dictionary<string, object?> additionalData, PublisherReceiptStatus receiptStatus) =>
        SendPurchase("inAppPurchase", purchaseName, spent, received, location, productId, transactionId, additionalData, receiptStatus);

    /// <summary>
    /// The receipt status is written as its number, not its name, so renumbering the enum would
    /// change what the entries mean. Several neighbouring parameters are strings, which the
    /// compiler will not notice being swapped; keep the order in step with the two callers.
    /// </summary>
    private void SendPurchase(string name, string purchaseName, PublisherProduct spent, PublisherProduct received, string location,
        string productId, string transactionId, Dictionary<string, object?> additionalData, PublisherReceiptStatus receiptStatus) =>
        Send(name, additionalData, ("purchase_name", purchaseName), ("spent", spent), ("received", received), ("location", location),
            ("product_id", productId), ("transaction_id", transactionId), ("receipt_status", (int)receiptStatus));

    public void ProductViewed(string productId, string name, Dictionary<string, object?> additionalData) =>
        Send("productViewed", additionalData, ("product_id", productId), ("name", name));

    public void RewardedVideoShown(string placement, string network, int? level, Dictionary<string, object?> additionalData) =>
        SendAd("rewardedVideoShown", placement, network, level, additionalData);

    public void RewardedVideoEnded(string placement, string network, int? level, Dictionary<string, object?> additionalData) =>
        SendAd("rewardedVideoEnded", placement, network, level, additionalData);

    public void InterstitialShown(string placement, string network, int? level, Dictionary<string, object?> additionalData) =>
        SendAd("interstitialShown", placement, network, level, additionalData);

    public void InterstitialEnded(string placement, string network, int? level, Dictionary<string, object?> additionalData) =>
        SendAd("interstitialEnded", placement, network, level, additionalData);

    /// <summary>
    /// Shared by the shown and ended events of both ad kinds, so the four entries have the same
    /// keys and can be matched by placement, network and level. The level is null when the caller
    /// has none.
    /// </summary>
    private void SendAd(string name, string placement, string network, int? level, Dictionary<string, object?> additionalData) =>
        Send(name, additionalData, ("placement", placement), ("network", network), ("level", level));

    public void PredictionResult(string modelName, string modelVersion, string modelInput, string modelOutput, Dictionary<string, object?> additionalData) =>
        Send("predictionResult", additionalData, ("model_name", modelName), ("model_version", modelVersion), ("model_input", modelInput), ("model_output", modelOutput));

    /// <summary>
    /// The campaign, cohort and notification ids are integers and stay numbers in the entry, unlike
    /// the string ids of products and items.
    /// </summary>
    public void NotificationOpened(int campaignId, string campaignName, string cohortGroup, int cohortId, string cohortName, string sender,
        string state, int notificationId, string launch, string name, Dictionary<string, object?> additionalData) =>
        Send("notificationOpened", additionalData, ("campaign_id", campaignId), ("campaign_name", campaignName), ("cohort_group", cohortGroup),
            ("cohort_id", cohortId), ("cohort_name", cohortName), ("sender", sender), ("state", state), ("notification_id", notificationId),
            ("launch", launch), ("name", name));

    /// <summary>
    /// The attempt number is required here and comes second, whereas LevelStep takes it as optional
    /// near its end; with the score it is the other way round. Check the positions when copying a
    /// call from one to the other.
    /// </summary>
    public void LevelComplete(int level, int attemptNumber, int? score, PublisherReward? reward, string levelCollection1, string levelCollection2,
        string missionType, string missionName, Dictionary<string, object?> additionalData, bool? isTutorial) =>
        Send("levelComplete", additionalData, ("level", level), ("attempt_number", attemptNumber), ("score", score), ("reward", reward),
            ("level_collection_1", levelCollection1), ("level_collection_2", levelCollection2), ("mission_type", missionType),
            ("mission_name", missionName), ("is_tutorial", isTutorial));

    public void LevelStep(int level, int score, string levelCollection1, string levelCollection2, string missionType, string missionName,
        int? attemptNumber, Dictionary<string, object?> additionalData) =>
        Send("levelStep", additionalData, ("level", level), ("score", score), ("level_collection_1", levelCollection1),
            ("level_collection_2", levelCollection2), ("mission_type", missionType), ("mission_name", missionName), ("attempt_number", attemptNumber));

    public void FeatureUnlocked(string featureName, string featureType, Dictionary<string, object?> additionalData) =>
        Send("featureUnlocked", additionalData, ("feature_name", featureName), ("feature_type", featureType));

    public void DebugEvent(string message, Dictionary<string, object?> additionalData) => Send("debugEvent", additionalData, ("message", message));

    public void NewPlayer(Dictionary<string, object?> additionalData) => Send("newPlayer", additionalData);

    public void AbCohort(string experimentName, string experimentCohort, Dictionary<string, object?> additionalData) =>
        Send("abCohort", additionalData, ("experiment_name", experimentName), ("experiment_cohort", experimentCohort));

    /// <summary>
    /// Like the receipt status, the error type goes out as the enum's number.
    /// </summary>
    public void ErrorEvent(PublisherErrorType errorType, string message, Dictionary<string, object?> additionalData) =>
        Send("errorEvent", additionalData, ("error_type", (int)errorType), ("message", message));

    public void SocialConnect(string connectedUserId, string alias, string platform, Dictionary<string, object?> additionalData) =>
        Send("socialConnect", additionalData, ("connected_user_id", connectedUserId), ("alias", alias), ("platform", platform));

    public void UiInteraction(string uiAction, string uiName, string uiLocation, string uiType, Dictionary<string, object?> additionalData) =>
        Send("uiInteraction", additionalData, ("ui_action", uiAction), ("ui_name", uiName), ("ui_location", uiLocation), ("ui_type", uiType));

    public void ShopEntered(string shopName, string shopId, string shopType, Dictionary<string, object?> additionalData) =>
        Send("shopEntered", additionalData, ("shop_name", shopName), ("shop_id", shopId), ("shop_type", shopType));

    /// <summary>
    /// Each part of the attribution may be unknown. The keys are still all written, with null for
    /// what is missing, so an install without a campaign gives an entry of the same shape.
    /// </summary>
    public void Attribution(string? acquisitionChannel, string? adGroup, string? campaign, float? costAmount, string? costCurrency, string? costType,
        string? creative, Dictionary<string, object?> additionalData) =>
        Send("attribution", additionalData, ("acquisition_channel", acquisitionChannel), ("ad_group", adGroup), ("campaign", campaign),
            ("cost_amount", costAmount), ("cost_currency", costCurrency), ("cost_type", costType), ("creative", creative));

    /// <summary>
    /// Data and targets are copied here, not only in Send, because Fire may come much later: the
    /// event keeps what the caller passed now, even if the caller changes its collections in
    /// between. The copies are shallow, so objects inside them are still shared.
    /// </summary>
    public IPublisherGameEvent GameEvent(Dictionary<string, object?> additionalData, bool calledExplicitly, IReadOnlyList<string> targets) =>
        new GameEventBuilder(this, new Dictionary<string, object?>(additionalData), calledExplicitly, [.. targets]);

    /// <summary>
    /// One event in the making. For example, SetParameter("a", 1), SetParameter("a", 2) and two
    /// calls of Fire give a single entry whose parameters hold only a = 2. If Fire is not called,
    /// nothing is written.
    /// </summary>
    private sealed class GameEventBuilder(DesktopPublisherAnalytics sdk, Dictionary<string, object?> additionalData, bool calledExplicitly, string[] targets)
        : IPublisherGameEvent
    {
        /// <summary>
        /// Handed to Send as it is, without a copy, so parameters have to be set before Fire.
        /// </summary>
        private readonly Dictionary<string, object?> parameters = [];
        private bool fired;

        /// <summary>
        /// Setting a name again replaces its value, and null is kept as a value. Returning the
        /// builder itself lets calls be chained up to Fire.
        /// </summary>
        public IPublisherGameEvent SetParameter(string name, object? value)
        {
            parameters[name] = value;
            return this;
        }

        public void Fire()
        {
            // An event fires once; a second call would report it twice.
            if (fired) return;
            // Set before sending, so if the write throws, the event counts as fired and another
            // call does not try again.
            fired = true;
            // The parameters go under a key of their own, beside "additional_data", so the same
            // name may appear in both without a clash.
            sdk.Send("gameEvent", additionalData, ("called_explicitly", calledExplicitly), ("targets", targets), ("parameters", parameters));
        }
    }
}
