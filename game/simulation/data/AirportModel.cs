using System.Globalization;
using Newtonsoft.Json;
using Orvia.Economy;
using Vantor;
using Vantor.Offers;
using Vantor.Storyboard;

namespace Orvia;

/// <summary>
/// Everything about an airport that does not change while the game runs, from its main file and
/// part files. One model per airport is shared by every controller and view; nothing writes to it
/// after loading except its lazy lookups.
/// </summary>
public class AirportModel
{
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public HashedString? id;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<FacilityModel>? facilities;

    /// <summary>Row n describes airport rank n.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<AirportRankModel>? ranks;

    /// <summary>A goal's index in this list is its identity in the save.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<GoalModel>? goals = [];

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<CosmeticMapModel>? cosmetics;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<HashedString, WorkerModel>? workerModels;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<AircraftModel>? aircraftModels;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<WorkerUnlockModel>? workerUnlockRankModel;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<CrewUnlockModel>? crewUnlockModel;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public List<RotatingShopModel>? rotatingShopModels;

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public EventRewardsModel? eventRewards;

    /// <summary>Per-airport tunables by key.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public SmartDictionary? orphanData;

    private Dictionary<HashedString, int>? goalIndexLookup;
    private HashedString? cachedCashCurrency;
    private HashedString? cachedUpgradeCurrency;
    private HashedString? cachedCustomerCurrency;
    private HashedString? cachedPointCurrency;

    [JsonIgnore]
    public HashedString cashCurrency => cachedCashCurrency ??= AirportToGlobalCurrencyName("cash");

    [JsonIgnore]
    public HashedString upgradeCurrency => cachedUpgradeCurrency ??= AirportToGlobalCurrencyName("upgrade");

    [JsonIgnore]
    public HashedString customerCurrency => cachedCustomerCurrency ??= AirportToGlobalCurrencyName("customer");

    [JsonIgnore]
    public HashedString pointCurrency => cachedPointCurrency ??= AirportToGlobalCurrencyName("point");

    /// <summary>The wallet key of one of the airport's currencies; unnamed values use their enumeration text.</summary>
    public HashedString AirportToGlobalCurrencyName(AirportCurrency airportCurrency) => airportCurrency switch
    {
        AirportCurrency.cash => cashCurrency,
        AirportCurrency.upgrade => upgradeCurrency,
        AirportCurrency.customer => customerCurrency,
        AirportCurrency.point => pointCurrency,
        _ => AirportToGlobalCurrencyName(airportCurrency.ToString()),
    };

    /// <summary>"{name}@{airport id}".</summary>
    public HashedString AirportToGlobalCurrencyName(HashedString name) =>
        AirportCurrencyKeys.Join(name, id ?? string.Empty);

    /// <summary>The index of the goal row with that id; −1 when none has it. A later row of the same id wins.</summary>
    public int GetGoalIndex(HashedString? goalID)
    {
        if (goalIndexLookup is null)
        {
            goalIndexLookup = [];
            for (var i = 0; i < (goals?.Count ?? 0); i++)
            {
                var goalId = goals![i].id;
                if (!HashedString.IsNullOrEmpty(goalId)) goalIndexLookup[goalId!] = i;
            }
        }
        return goalID is not null && goalIndexLookup.TryGetValue(goalID, out var index) ? index : -1;
    }

    /// <summary>
    /// The reward lists of every milestone reached: a row is reached below the event rank, or at
    /// it once the rank's goals are done. Rows are taken in file order.
    /// </summary>
    public IEnumerable<List<Awardable>> GetEventMilestoneRewards(int rank, int goalsCompleted, int goalsRequired, EventRewardsModel? rewardsModel = null)
    {
        var rows = (rewardsModel ?? eventRewards)?.milestoneRewardModels;
        if (rows is null) yield break;
        foreach (var row in rows)
        {
            if (row.rankRequired < rank || (row.rankRequired == rank && goalsCompleted >= goalsRequired))
                yield return GetMilestoneRewards(row);
        }
    }

    public List<Awardable> GetMilestoneRewards(MilestoneRewardModel row) => row.GetAwardables();

    /// <summary>Every leaderboard tier the position qualifies for, in file order. The rank is not used.</summary>
    public IEnumerable<(HashedString? tierID, List<Awardable> rewards)> GetEventLeaderboardRewards(
        int rank, int leaderboardPosition, int leaderboardTotal, EventRewardsModel? rewardsModel = null)
    {
        var rows = (rewardsModel ?? eventRewards)?.leaderboardRewardModels;
        if (rows is null) yield break;
        foreach (var row in rows)
        {
            var threshold = row.GetThreshold(leaderboardTotal);
            if (threshold < 1 || leaderboardPosition <= threshold)
                yield return (row.id, row.awardables);
        }
    }

    /// <summary>
    /// Forgets what the player earned in this airport outside its controller: its content ids,
    /// storyboard progress, wallet currencies and offers.
    /// </summary>
    public void ClearPeristentData()
    {
        var prefix = orphanData?.GetValue<string?>(AirportConstants.contentLockPrefix, null);
        if (!string.IsNullOrEmpty(prefix) && LockedContentSystem.exists) LockedContentSystem.instance!.RemoveContentIDsWithPrefix(prefix);

        var storyboardGroup = orphanData?.GetValue<string?>(AirportConstants.storyboardGroupID, null);
        if (storyboardGroup is not null && StoryboardSystem.exists) StoryboardSystem.instance!.RestartGroup(storyboardGroup);

        var wallet = GameState.current.wallet;
        foreach (var currency in Enum.GetValues<AirportCurrency>())
            wallet.RemoveCurrency(AirportToGlobalCurrencyName(currency));

        if (OfferService.exists)
        {
            OfferService.instance!.RevokeOffers(string.Format(CultureInfo.InvariantCulture, "aircraft_deal_{0}", id));
            OfferService.instance.RevokeOffers("lte");
        }

        if (id is not null && StatSystem.exists) StatSystem.instance!.EndSession(id.originalString);
    }
}
