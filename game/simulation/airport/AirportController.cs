using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>
/// The runtime and saved state of one airport. It is the producer group of the airport's opened
/// facilities and owns the group of its aircraft; around production it keeps the rank and goals,
/// the consumed component facilities, cosmetic and staff ranks, the staff cards, the modifiers
/// built from every producer, the ad boost, the customer capacity, and the members that the shop,
/// gachapon, prize wheel, aircraft deals and map keep in the airport's save.
/// Only the members marked below are saved, under the names given.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public partial class AirportController
    : GeneratorGroupController<FacilityController, FacilityModel, FacilityRankModel>, IAirportRuntime, IDisposable
{
    public const string MESSAGE_FACILITY_OPENED = "facilityOpened";
    public const string MESSAGE_FACILITY_CONSUMED = "facilityConsumed";
    public const string MESSAGE_MODIFIERS_BUILT = "modifiersBuilt";
    public const string MESSAGE_WORKER_UPGRADED = "workerUpgraded";
    public const string MESSAGE_AIRCRAFT_UNLOCK_COST_SPENT = "aircraftUnlockCostSpent";
    public const string PARAM_FACILITY_CONTROLLER = "facilityController";
    public const string PARAM_COST = "cost";
    public const string PARAM_WORKER_MODEL = "workerModel";
    public const string PARAM_CARDS_SPENT = "cardsSpent";
    // The saved analytics parameter name carries this spelling.
    public const string PARAM_CURRENCY_SPENT = "currenySpent";
    public const string PARAM_CONTEXT = "context";
    public const string CONTENT_LOCK_GOALS = "tutorial/goals";
    public const string CONTENT_LOCK_RANK_UP = "tutorial/rankUp";
    public const string DEFAULT_FREE_GACHAPON_ID = "goal_complete_basic";
    public const string INITIAL_CUSTOMER_CAP_KEY = "initialCustomerCap";
    public const int ROTATIONAL_CARD_SLOTS = 6;

    [JsonProperty("id")]
    public HashedString? id { get; set; }

    /// <summary>An index into the model's ranks.</summary>
    [JsonProperty("rank")]
    public int rank { get; set; }

    /// <summary>Component facilities consumed by the fused facilities opened so far.</summary>
    [JsonProperty("consumedFacilities")]
    public List<HashedString> consumedFacilities = [];

    /// <summary>Goals claimed in the current rank.</summary>
    [JsonProperty("goalsCompleted")]
    public int goalsCompleted;

    /// <summary>Index of the next goal row to start.</summary>
    [JsonProperty("nextGoalIndex")]
    public int nextGoalIndex;

    /// <summary>Started goals that are not claimed yet.</summary>
    [JsonProperty("activeGoals")]
    public List<GoalController?> activeGoals = [];

    [JsonProperty("cosmeticRank")]
    public Dictionary<HashedString, int> cosmeticRank = [];

    [JsonProperty("cosmeticVariantData")]
    public Dictionary<HashedString, CosmeticMapEntry> cosmeticVariantData = [];

    [JsonProperty("aircrafts")]
    public AircraftGroupController aircrafts = new();

    /// <summary>The rank of each owned staff card.</summary>
    [JsonProperty("staffRanks")]
    public Dictionary<HashedString, int> staffRanks = [];

    [JsonProperty("unseenStaff")]
    public List<HashedString> unseenStaff = [];

    /// <summary>Staff cards held, by staff id.</summary>
    [JsonProperty("staffCardWallet")]
    public Wallet<HashedString> staffCardWallet = new();

    [JsonProperty("currentMapID")]
    public HashedString? currentMapID;

    [JsonProperty("freeGachaponIndex")]
    public int freeGachaponIndex;

    [JsonProperty("freeGachaponID")]
    public string? freeGachaponID = DEFAULT_FREE_GACHAPON_ID;

    [JsonProperty("isAdGachaponFree")]
    public bool isAdGachaponFree;

    [JsonProperty("currentShopRotation")]
    public List<RotationalShopEntry> currentShopRotation = [];

    [JsonProperty("currentWheelRotation")]
    public List<OrviaGachaponWheelEntry> currentWheelRotation = [];

    [JsonProperty("rotationalShopExpireTime")]
    public DateTime rotationalShopExpireTime;

    [JsonProperty("nextTimeFreeGachapon")]
    public DateTime nextTimeFreeGachapon;

    [JsonProperty("shopCooldowns")]
    public Dictionary<HashedString, DateTime> shopCooldowns = [];

    /// <summary>Hours of absence that production counts.</summary>
    [JsonProperty("vaultHoursCapacity")]
    private double _vaultHoursCapacity;

    [JsonProperty("gachaponWheelRefreshTime")]
    public DateTime gachaponWheelRefreshTime;

    [JsonProperty("gachaponSpinRefreshTime")]
    public DateTime gachaponSpinRefreshTime;

    [JsonProperty("availableSpins")]
    public int availableSpins;

    [JsonProperty("hasFreeSpin")]
    public bool hasFreeSpin;

    [JsonProperty("hasAwardedInitialRewards")]
    public bool hasAwardedInitialRewards;

    [JsonProperty("pendingAircraftDeals")]
    public List<PendingDeal> pendingAircraftDeals = [];

    [JsonProperty("resettablePurchases")]
    public List<HashedString> resettablePurchases = [];

    /// <summary>The ad boost's output multiplier; 1 while no boost runs.</summary>
    [JsonProperty("currentAdBoostMultiplier")]
    public double currentAdBoostMultiplier = 1;

    [JsonProperty("adBoostExpireTime")]
    public DateTime adBoostExpireTime;

    /// <summary>Per-slot positions of the rotating shop.</summary>
    [JsonProperty("rotationalCardIndex")]
    public int[] rotationalCardIndex = new int[ROTATIONAL_CARD_SLOTS];

    /// <summary>Customer capacity added by rewards.</summary>
    [JsonProperty("bonusCustomerCapacityEarned")]
    public double bonusCustomerCapacityEarned;

    /// <summary>The map's saved scroll offsets; while negative the map uses the airport's initial offsets.</summary>
    [JsonProperty("offsetMapTop")]
    public float offsetMapTop = float.MinValue;

    [JsonProperty("offsetMapBottom")]
    public float offsetMapBottom = float.MinValue;

    /// <summary>The shop unlock of the rank-up has happened.</summary>
    [JsonProperty("hasUnlockedShop")]
    public bool hasUnlockedShop;

    /// <summary>The final-milestone rank-up of an event airport has fired.</summary>
    [JsonProperty("finishedFinalMilestoneGoals")]
    public bool finishedFinalMilestoneGoals;

    /// <summary>Static data, bound at initialisation.</summary>
    public AirportModel? model { get; set; }

    /// <summary>A rank-up has been started and may be performed.</summary>
    public bool canAdvanceRank;

    /// <summary>The customer capacity last built.</summary>
    public double customerCap;

    /// <summary>The map's controllers of the cosmetics bought here.</summary>
    public List<CosmeticMapController> cosmeticControllers = [];

    /// <summary>The airport's modifiers, rebuilt by <see cref="BuildModifiers"/>.</summary>
    public ModifierDictionary modifiers = new();

    /// <summary>Set when the main screen starts; rank-ups wait for it.</summary>
    public bool readyToRankUp;

    /// <summary>Rank at which the last rank-up was started; none since the airport was loaded.</summary>
    public int? lastTriggeredRankUp;

    /// <summary>The main screen's leaderboard cursor.</summary>
    public int currentLeaderboardPosition = int.MaxValue;

    public int currentLeaderboardIndex = int.MaxValue;

    /// <summary>The JSON reader's constructor: an unbound airport whose members the save fills.</summary>
    public AirportController()
    {
    }

    /// <summary>A new airport: opens exactly the facilities that start with free levels.</summary>
    public AirportController(AirportModel model)
    {
        this.model = model;
        id = model.id;
        foreach (var row in model.facilities ?? [])
        {
            if (row is null || row.initialLevel <= 0) continue;
            var facility = new FacilityController(row);
            facility.Initialize(this);
            generators.Add(facility);
        }
    }

    public string assetBundleID => "airports/" + id;

    public string gachaponWheelID => "gachapon_wheel_" + id;

    /// <summary>The rank row of the current rank, clamped to the rows there are; none without rows.</summary>
    public AirportRankModel? rankModel =>
        model?.ranks is { Count: > 0 } ranks ? ranks[Math.Clamp(rank, 0, ranks.Count - 1)] : null;

    public int numberForegroundGoals => rankModel?.maximumActiveGoals ?? 0;

    public bool isMaxRank => rank >= (model?.ranks?.Count ?? 0) - 1;

    /// <summary>The facilities pay cash.</summary>
    public override HashedString generatorCurrency =>
        model?.cashCurrency ?? Economy.AirportCurrencyKeys.Join(Economy.AirportCurrency.cash, id ?? string.Empty);

    /// <summary>The airport's own customer capacity; 0 or less means uncapped.</summary>
    public int baseCustomerCap => model?.orphanData?.GetValue(INITIAL_CUSTOMER_CAP_KEY, 0) ?? 0;

    public bool hasCustomerCap => baseCustomerCap > 0;

    /// <summary>The opened facilities, in update order.</summary>
    public List<FacilityController> facilities => generators;

    public List<GoalController?> goals => activeGoals;

    public double vaultHoursCapacity
    {
        get => _vaultHoursCapacity;
        set => _vaultHoursCapacity = value;
    }

    /// <summary>Loads the model from the static data when it is not bound yet.</summary>
    private void BindModelIfNeeded()
    {
        if (model is null && id is not null) model = GameplayDataSystem.instance?.LoadAirportModel(id);
    }
}
