using Engine.Device;
using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The whole saved player state as one object. <see cref="current"/> is the live instance; the
/// game-state service writes it as the save entry "gameState" and replaces it on every load.
/// Only the members marked here are saved, in this order, under these names; a member missing
/// from a save keeps its constructed default.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public partial class GameState : IMigratableGameState
{
    public const string DefaultAirportID = "1_regional";
    public const string DEFAULT_AVATAR = "avatar_001";
    public const string DEBUG_DISABLE_OFFLINE_PROGRESS_KEY = "debugDisableOfflineProgress";

    /// <summary>The live game state; replaced by every load and nowhere else.</summary>
    public static GameState current = new();

    /// <summary>Set by a load that had to create the first airport; the analytics report of the load clears it.</summary>
    public static bool isNewUser;

    /// <summary>While set, the airport's clock is held at the current time: no time passes for production.</summary>
    public static bool disableTime;

    /// <summary>Developer switch, kept in the device settings: offline progress is capped at 30 seconds outside production builds.</summary>
    public static bool debugDisableOfflineProgress
    {
        get => DeviceSettings.Shared.GetInt(DEBUG_DISABLE_OFFLINE_PROGRESS_KEY) != 0;
        set
        {
            DeviceSettings.Shared.SetInt(DEBUG_DISABLE_OFFLINE_PROGRESS_KEY, value ? 1 : 0);
            DeviceSettings.Shared.Save();
        }
    }

    /// <summary>The engine's target frame rate, applied after every load.</summary>
    [JsonProperty("preferredFrameRate", Order = 0)]
    public int preferredFrameRate = 60;

    [JsonProperty("avatarSpriteName", Order = 1)]
    public HashedString avatarSpriteName = DEFAULT_AVATAR;

    /// <summary>A reward added vault hours; the vault badge shows until the vault popup or settings open.</summary>
    [JsonProperty("hasUnseenVaultChanges", Order = 2)]
    public bool hasUnseenVaultChanges;

    /// <summary>Rewards granted but not presented yet; the main screen presents and empties them.</summary>
    [JsonProperty("rewardsToShow", Order = 3)]
    public List<Awardable> rewardsToShow = [];

    [JsonProperty("lastSeenWorldMapEventID", Order = 4)]
    public HashedString? lastSeenWorldMapEventID;

    /// <summary>The next aircraft boost needs no advert.</summary>
    [JsonProperty("freeAircraftAdWatch", Order = 5)]
    public bool freeAircraftAdWatch;

    /// <summary>The aircraft screen was opened in this process.</summary>
    public bool hasVisitedHanger;

    [JsonProperty("shouldSkipDuctAnimation", Order = 6)]
    public bool shouldSkipDuctAnimation;

    /// <summary>Set by a migration step: the current airport reloads once the main screen has loaded.</summary>
    public bool resetGameAfterMigration;

    /// <summary>The permanent ad remover; saved under its old name.</summary>
    [JsonProperty("hasAdRemover", Order = 7)]
    public bool hasPermanentAdRemover;

    /// <summary>Seconds of temporary ad removal left.</summary>
    [JsonProperty("temporaryAdRemoverSecondsRemaining", Order = 8)]
    public double temporaryAdRemoverSecondsRemaining;

    [JsonProperty("lastSeenBundleIndexInShop", Order = 9)]
    public int lastSeenBundleIndexInShop = -1;

    /// <summary>Every currency: the global ones under their names and each airport's under "{0}@{1}".</summary>
    [JsonProperty("wallet", Order = 10)]
    public EnumWallet<Currency> wallet = new();

    /// <summary>Counted items (time warps) by item id.</summary>
    [JsonProperty("inventory", Order = 11)]
    public Wallet<HashedString> inventory = new();

    /// <summary>Per timed pop-in reward, the time until which it cools down.</summary>
    [JsonProperty("pirCooldowns", Order = 12)]
    public Dictionary<HashedString, DateTime> pirCooldowns = [];

    /// <summary>The aircraft group moves banked upgrade currency into the airport's at every update.</summary>
    [JsonProperty("autoClaimAircraftSecondaryOutput", Order = 13)]
    public bool autoClaimAircraftSecondaryOutput;

    [JsonProperty("pirsPresented", Order = 14)]
    public int pirsPresented;

    [JsonProperty("facilityOutputState", Order = 15)]
    public FacilityOutputState facilityOutputState = FacilityOutputState.cycle;

    /// <summary>The next advert boost is free.</summary>
    public bool hasFreeBoostWatch;

    /// <summary>A developer switch: every held staff card counts as surplus.</summary>
    public bool forceConvertStaff;

    /// <summary>The "giveReward" parameters of reward flights whose grant is pending; granted at the next load.</summary>
    [JsonProperty("animatedAwardablesInProgress", Order = 16)]
    public Dictionary<Guid, SmartDictionary> animatedAwardablesInProgress = [];

    /// <summary>Premium aircraft variants bought, as "{airport}:{aircraft}:{rank, two digits}".</summary>
    [JsonProperty("boughtAircraftDeals", Order = 17)]
    private List<HashedString> boughtAircraftDeals = [];

    [JsonProperty("automaticallyDownloadOptionalAssets", Order = 18)]
    public bool automaticallyDownloadOptionalAssets;

    [JsonProperty("useCellularDataForDownloads", Order = 19)]
    public bool useCellularDataForDownloads;

    /// <summary>The events the player has joined, by event id.</summary>
    [JsonProperty("participatingEvents", Order = 20)]
    public Dictionary<HashedString, EventObject> participatingEvents = [];

    [JsonProperty("inProgressEventRewardsDatas", Order = 21)]
    public Dictionary<HashedString, EventRewardsData> inProgressEventRewardsDatas = [];

    [JsonProperty("worldMapEventsPlaneAnimationPlayed", Order = 22)]
    public List<HashedString> worldMapEventsPlaneAnimationPlayed = [];

    [JsonProperty("hasCompletedIntroEvent", Order = 23)]
    public bool hasCompletedIntroEvent;

    [JsonProperty("introEventStartDate", Order = 24)]
    public DateTime introEventStartDate;

    /// <summary>The rewards of an ended event that the player missed, for the missed-reward offer.</summary>
    [JsonProperty("missedEventRewardDetails", Order = 25)]
    public MissedEventRewardDetails? missedEventRewardDetails;

    [JsonProperty("hasParticipatedInEvent", Order = 26)]
    public bool hasParticipatedInEvent;

    // Legacy members: only the save migration reads them, through IMigratableGameState.
    [JsonProperty("unclaimedEventRewards", Order = 27)]
    private EventRewardsData? _unclaimedEventRewards;

    [JsonProperty("currentEvent", Order = 28)]
    private EventObject? _currentEvent;

    /// <summary>Every airport the player has visited, by airport id.</summary>
    [JsonProperty("airports", Order = 29)]
    public Dictionary<HashedString, AirportController> airports = [];

    /// <summary>The airport being played; never saved, so every load starts at the home airport.</summary>
    public HashedString? currentAirportID = DefaultAirportID;

    [JsonProperty("rewardedVideosWatched", Order = 46)]
    private int legacyRewardedVideosWatched;

    /// <summary>Distinct staff cards owned, at every airport together.</summary>
    [JsonProperty("numberUniqueStaffOwned", Order = 30)]
    public int numberUniqueStaffOwned;

    /// <summary>Airport rank-ups the player has performed, at every airport together.</summary>
    [JsonProperty("numberRankUpsCompleted", Order = 31)]
    public int numberRankUpsCompleted;

    /// <summary>Purchases made with real money.</summary>
    [JsonProperty("timesBoughtPremiumContent", Order = 32)]
    public int timesBoughtPremiumContent;

    /// <summary>Aircraft that rewards have created, at every airport together.</summary>
    [JsonProperty("timesBoughtUniqueAircraft", Order = 33)]
    public int timesBoughtUniqueAircraft;

    /// <summary>Retention days already reported to analytics.</summary>
    [JsonProperty("retentionEventsSent", Order = 34)]
    public List<int> retentionEventsSent = [];

    /// <summary>The total duration of the time warps used.</summary>
    [JsonProperty("timeWarpsUsed", Order = 35)]
    public TimeSpan timeWarpsUsed;

    /// <summary>The total offline production time cut off by the vault cap; it only grows.</summary>
    [JsonProperty("cappedProduceTime", Order = 36)]
    public TimeSpan cappedProduceTime;

    [JsonProperty("lastParticipatedEvent", Order = 37)]
    public HashedString? lastParticipatedEvent;

    /// <summary>The player has bought a bundle.</summary>
    [JsonProperty("isBundleSpender", Order = 38)]
    public bool isBundleSpender;

    /// <summary>Statistics per event airport.</summary>
    [JsonProperty("EventStatistics", Order = 39)]
    public Dictionary<HashedString, EventStatistics> EventStatistics = [];

    EventRewardsData? IMigratableGameState.unclaimedEventRewards
    {
        get => _unclaimedEventRewards;
        set => _unclaimedEventRewards = value;
    }

    EventObject? IMigratableGameState.currentEvent
    {
        get => _currentEvent;
        set => _currentEvent = value;
    }

    int IMigratableGameState.rewardedVideosWatched
    {
        get => legacyRewardedVideosWatched;
        set => legacyRewardedVideosWatched = value;
    }

    /// <summary>Ads are removed for good or for a while.</summary>
    public bool hasAdRemover => hasPermanentAdRemover || temporaryAdRemoverSecondsRemaining > 0;
}
