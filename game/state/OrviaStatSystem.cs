/*
 * Translates game messages into statistics: InitializeSystem subscribes the handlers, and each one
 * increments, sets or raises a stat, either game-wide or under a name ending in an airport id.
 * Diamonds come instead from the wallet's own event, so the handler has to move whenever the game
 * state brings another wallet. Per-airport sessions resume when the main screen has loaded and
 * pause when the airport is about to change. Alongside the stats, CalculateEventStatistics fills
 * the EventStatistics entries held by the game state, with different sources at the home airport
 * and at an event airport.
 */
using Orvia.Achievements;
using Orvia.DynamicNumbers;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// Feeds the framework's statistics from the game: counts upgrades, purchases, adverts and diamonds,
/// records ranks, owned aircraft and event results per airport, and keeps one persistent stat session
/// per airport while its main screen is up.
/// </summary>
// After the save has loaded, so the wallet it follows is the loaded game's.
[DependsOnSystem(typeof(SaveSystem))]
public class OrviaStatSystem : StatSystem, IMessageObserver
{
    /// <summary>
    /// Marks an aircraft model as belonging to events; CalculateEventStatistics reads the model's
    /// other tags as the ids of the event airports.
    /// </summary>
    public const string EVENT_AIRCRAFT_TAG = "Event";
    public const string CURRENT_AIRPORT_ALIAS = "currentAirport";
    public const string PARAM_COSMETIC_COST = "cosmeticCostParam";

    /// <summary>
    /// The wallet that currently carries OnCurrencyAdded, or null before the first follow and after
    /// destruction. It has to change together with the subscription, because the handler is
    /// detached through this reference.
    /// </summary>
    private Wallet<HashedString>? observedWallet;

    public override void InitializeSystem()
    {
        base.InitializeSystem();
        FollowCurrentWallet();
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, FollowCurrentWallet);
        Messenger.RegisterObserver(NumberMessages.UNLOCK_COSMETIC, this, OnCosmeticUnlocked);
        Messenger.RegisterObserver(NumberMessages.UPGRADE_COSMETIC, this, OnCosmeticUnlocked);
        // A rank upgrade changes the owned count of a linear aircraft, so the totals are
        // recomputed as well as the upgrade counted.
        Messenger.RegisterObserver(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, this, () => { IncrementStat(StatConstants.aircraftUpgrades, 1); TrackAircraftStats(); });
        Messenger.RegisterObserver(NumberMessages.AIRCRAFT_VARIATION_UPGRADED, this, () => IncrementStat(StatConstants.aircraftUpgrades, 1));
        Messenger.RegisterObserver(NumberMessages.AIRCRAFT_AWARDED, this, () => { TrackAircraftStats(); CalculateEventStatistics(); });
        Messenger.RegisterObserver(NumberMessages.AIRCRAFT_UNLOCKED, this, TrackAircraftStats);
        Messenger.RegisterObserver(AirportController.MESSAGE_WORKER_UPGRADED, this, () => IncrementStat(StatConstants.staffUpgrades, 1));
        // The closed message alone does not prove a completed advert, so both advert handlers go
        // through CountIfSuccessful.
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, this, p => CountIfSuccessful(p, StatConstants.rewardedVideoWatched));
        Messenger.RegisterObserver(AdvertisementService.MESSAGE_INTERSTITIAL_CLOSED, this, p => CountIfSuccessful(p, StatConstants.interstitialsViewed));
        Messenger.RegisterObserver(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, this, OnAirportRankIncreased);
        // Counted as the store purchase is saved, so the same save holds the count.
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_STORE_PURCHASE_SAVING, this, OnPurchaseCompleted);
        // OnAirportDisposing pauses the session of the current id, so this message has to arrive
        // while the game state still names the airport being left.
        Messenger.RegisterObserver(NumberMessages.CHANGING_AIRPORT, this, OnAirportDisposing);
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, OnAirportLoaded);
        Messenger.RegisterObserver(NumberMessages.EVENT_STARTED, this, OnEventParticipated);
        Messenger.RegisterObserver(NumberMessages.CURRENT_EVENT_ENDED, this, OnEventEnded);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The wallet belongs to the game state, not to this system; a handler left on it would
        // keep this object referenced and still counting.
        if (observedWallet is not null) observedWallet.onCurrencyAdded -= OnCurrencyAdded;
        observedWallet = null;
    }

    /// <summary>Counts the diamonds of the current game state's wallet; a load that replaced the state brings a new wallet.</summary>
    public void FollowCurrentWallet()
    {
        var wallet = GameState.current.wallet;
        // Called at start-up, after loading and at every main screen load, so the same wallet
        // often comes back; subscribing to it again would count each diamond change twice.
        if (ReferenceEquals(wallet, observedWallet)) return;
        if (observedWallet is not null) observedWallet.onCurrencyAdded -= OnCurrencyAdded;
        observedWallet = wallet;
        wallet.onCurrencyAdded += OnCurrencyAdded;
    }

    /// <summary>
    /// Builds the stat name for one airport by appending its id to the prefix; writers and readers
    /// must both use it to meet at the same stat.
    /// </summary>
    private static string AirportStat(string prefix, HashedString? airportID) => prefix + airportID;

    private static HashedString? CurrentID => GameState.current.currentAirportID;

    /// <summary>
    /// Serves both unlocking and upgrading. A missing cost, or one that is not a
    /// SingleCurrencyCost, fails the pattern and is not counted.
    /// </summary>
    public void OnCosmeticUnlocked(SmartDictionary parameters)
    {
        // Free unlocks count nothing.
        if (parameters.GetValue<ICost?>(PARAM_COSMETIC_COST, null) is SingleCurrencyCost { currencyAmount: > 0 })
            IncrementStat(StatConstants.cosmeticUpgrades, 1);
    }

    // Every change of every currency passes here (several a frame): the key it looks for is made once.
    private static readonly HashedString diamondsKey = Currency.diamonds.ToString();

    public void OnCurrencyAdded(Wallet<HashedString> wallet, HashedString currency, double delta)
    {
        if (currency != diamondsKey) return;
        // Spending arrives as a negative delta and is stored as a positive amount: -30 adds 30 to
        // diamondsSpent, while 30 adds 30 to diamondsEarned.
        if (delta < 0) IncrementStat(StatConstants.diamondsSpent, -delta);
        else IncrementStat(StatConstants.diamondsEarned, delta);
    }

    private void CountIfSuccessful(SmartDictionary parameters, string stat)
    {
        // Read as a plain object because the two advert kinds send different response types; a
        // missing or unknown response counts as unsuccessful.
        var response = parameters.GetValue<object?>(AdvertisementService.PARAM_RESPONSE, null);
        var success = response switch
        {
            RewardedVideoResponse video => video.wasSuccessful,
            InterstitialResponse interstitial => interstitial.wasSuccessful,
            _ => false,
        };
        if (success) IncrementStat(stat, 1);
    }

    public void OnPurchaseCompleted(SmartDictionary parameters)
    {
        // Purchases paid with in-game currency are skipped, and so is a message without a
        // successful result, since the null chain then fails the type test.
        if (PurchaseMessages.SuccessfulResult(parameters)?.request.purchasable?.cost is InAppPurchaseCost)
            IncrementStat(StatConstants.realMoneyPurchases, 1);
    }

    /// <summary>Owned aircraft at the current airport: premium variants, plus rank + 1 of a linear model or its normal variants.</summary>
    public void TrackAircraftStats()
    {
        // With no airport or aircraft group the stored stats stay as they were, rather than
        // dropping to 0.
        if (GameState.current.currentAirport is not { aircrafts: { } group }) return;
        var sum = 0;
        foreach (var aircraft in group.generators)
        {
            sum += aircraft.premiumVariantionsOwned.Count;
            // Ranks of a linear model start at 0, hence the + 1: at rank 2 with one premium
            // variant it adds 1 + 3 = 4. Other models add the normal variants actually owned.
            sum += aircraft.model is { isLinear: true } ? aircraft.rank + 1 : aircraft.normalVariationsOwned.Count;
        }
        // The last-time value follows the sum down as well as up; the high score only rises.
        SetStat(AirportStat(StatConstants.aircraftOwnedPerAirportLastTime_, CurrentID), sum);
        SetStatIfGreater(AirportStat(StatConstants.aircraftOwnedPerAirportHighScore_, CurrentID), sum);
    }

    public void OnAirportRankIncreased()
    {
        var rank = GameState.current.currentAirport?.rank ?? 0;
        SetStat(AirportStat(StatConstants.lastAirportRank_, CurrentID), rank);
        SetStatIfGreater(AirportStat(StatConstants.highestAirportRank_, CurrentID), rank);
    }

    public void OnEventParticipated(SmartDictionary parameters)
    {
        if (OrviaEventData.Of(parameters.GetValue<EventObject?>(NumberMessages.PARAM_EVENT_OBJECT, null)) is not { } data) return;
        var airport = data.airportID;
        // The stats are named after the event's airport from the message, not the current one. The
        // last-time values restart at 0 for this participation, while the highest values carry
        // over from earlier ones.
        IncrementStat(AirportStat(StatConstants.eventParticipationTimes_, airport), 1);
        SetStat(AirportStat(StatConstants.lastAirportRank_, airport), 0);
        SetStat(AirportStat(StatConstants.aircraftOwnedPerAirportLastTime_, airport), 0);
    }

    public void OnEventEnded(SmartDictionary parameters)
    {
        if (parameters.GetValue<EventRewardsData?>(NumberMessages.PARAM_EVENT_REWARDS, null) is not { } rewards) return;
        var airport = rewards.airportID;
        SetStat(AirportStat(StatConstants.eventLeaderboardPointsLastTime_, airport), rewards.lastKnownPoints);
        SetStatIfGreater(AirportStat(StatConstants.eventLeaderboardPointsHighScore_, airport), rewards.lastKnownPoints);
        // Copies the running rank into a stat of its own, because the next participation in this
        // event resets lastAirportRank_ to 0. A rank never recorded reads as 0.
        SetStat(AirportStat(StatConstants.lastAirportRankOnEventEnd_, airport),
            GetStatValue(COMMON_SESSION_LIFETIME, AirportStat(StatConstants.lastAirportRank_, airport), 0));
        SetStatIfGreater(AirportStat(StatConstants.highestAirportRankOnEventEnd_, airport),
            GetStatValue(COMMON_SESSION_LIFETIME, AirportStat(StatConstants.highestAirportRank_, airport), 0));
        SetStatIfGreater(AirportStat(StatConstants.eventLeaderboardAchievement_, airport), CalculateLeaderboardAchievementProgress(rewards));
    }

    /// <summary>0 to 5 by the last known leaderboard place: the top 50, the top 100, then the top 5, 10 and 25 %.</summary>
    public static int CalculateLeaderboardAchievementProgress(EventRewardsData record)
    {
        var position = record.lastKnownLeaderboardPosition;
        // The absolute places are tested before the shares, so place 40 of 60 is Top50 although
        // its share is about 0.67.
        if (position < 51) return (int)LeaderboardAchievementProgress.Top50;
        if (position < 101) return (int)LeaderboardAchievementProgress.Top100;
        // The cast avoids integer division, which would cut the share to 0. Place 300 of 10000
        // gives 0.03 and Top5Percent; 1500 gives 0.15 and Top25Percent. A size of 0 gives
        // infinity, hence LessThan25Percent, not an exception.
        var share = (double)position / record.lastKnownLeaderboardSize;
        return (int)(share <= 0.05 ? LeaderboardAchievementProgress.Top5Percent
            : share <= 0.1 ? LeaderboardAchievementProgress.Top10Percent
            : share <= 0.25 ? LeaderboardAchievementProgress.Top25Percent
            : LeaderboardAchievementProgress.LessThan25Percent);
    }

    public void OnAirportDisposing()
    {
        if (!HashedString.IsNullOrEmpty(CurrentID)) PauseSession(CurrentID!);
    }

    public void OnAirportLoaded()
    {
        FollowCurrentWallet();
        if (HashedString.IsNullOrEmpty(CurrentID)) return;
        // Without a variable provider, or when the variable is unset, the session begins with a
        // null pattern.
        var pattern = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
            ? variables!.GetString(OrphanConstants.airportSessionStatRegex, null)
            : null;
        var session = BeginOrResumeSession(CurrentID!, isPersistent: true, pattern);
        session.pauseBehaviour = StatSession.PauseBehaviour.pauseOnLoad;
        // Moved at each load, so whoever reads through the alias gets the session of the airport
        // now on screen.
        SetSessionAlias(CURRENT_AIRPORT_ALIAS, CurrentID!);
        CalculateEventStatistics();
    }

    /// <summary>
    /// An event whose milestones give a home-airport aircraft has that aircraft as its reward aircraft, though
    /// the aircraft is not tagged for the event: its passport otherwise read "0 / 0" beside a milestone that gives one.
    /// </summary>
    private static void FillMilestoneRewardAircraft(HashedString eventAirport, AirportModel? eventModel)
    {
        if (eventModel?.eventRewards?.milestoneRewardModels is not { } milestones) return;
        foreach (var item in milestones.SelectMany(m => m.GetAwardables()))
        {
            if (item.kind != nameof(AwardableKind.aircraft)) continue;
            var parsed = AircraftAwardableHandler.Parse(item);
            // Only an aircraft of the home airport counts as a regional reward; awardables that
            // resolve to no model or to another airport are passed over.
            if (parsed.aircraftModel is not { } model || parsed.airportModel?.id != GameState.DefaultAirportID) continue;
            var statistics = GetEventStatistics(eventAirport);
            // An aircraft without a controller counts as 0 owned. The possible count is one normal
            // variant per rank, matching the icon list, and the first matching milestone reward
            // ends the search.
            statistics.RegionalVariationsOwned = parsed.aircraftController?.normalVariationsOwned.Count ?? 0;
            statistics.RegionalVariationsPossible = model.ranks.Count;
            statistics.RegionalVariationIcons = model.ranks.Select(r => r.normalVariant.iconID).ToList();
            return;
        }
    }

    /// <summary>The entry of the game state's event statistics for that airport, created when absent.</summary>
    public static EventStatistics GetEventStatistics(HashedString airportId)
    {
        var all = GameState.current.EventStatistics;
        // Even a plain lookup stores the new entry, and its key then joins those the home branch
        // of CalculateEventStatistics goes through.
        if (!all.TryGetValue(airportId, out var statistics)) all[airportId] = statistics = new EventStatistics();
        return statistics;
    }

    /// <summary>Rebuilds the event statistics the current airport can tell: its variant count away from home, the event aircraft's at home.</summary>
    public void CalculateEventStatistics()
    {
        var airport = GameState.current.currentAirport;
        if (airport?.id is not { } id) return;
        // Away from home only this airport's own entry is updated; the tag pass below needs the
        // home airport's models and controllers.
        if (id != GameState.DefaultAirportID)
        {
            // As many as the airport's hangar lists.
            GetEventStatistics(id).AirportVariationsPossible = Orvia.Frontend.HangarCollectionView.GetAircraftToShow().Count();
            FillMilestoneRewardAircraft(id, airport.model);
            return;
        }
        // Iterates over a copy of the keys, so changes to the dictionary cannot invalidate the
        // loop. The models are loaded because these event airports are not the current one.
        foreach (var eventAirport in GameState.current.EventStatistics.Keys.ToList())
            FillMilestoneRewardAircraft(eventAirport, GameplayDataSystem.instance?.LoadAirportModel(eventAirport));
        foreach (var model in airport.model?.aircraftModels ?? [])
        {
            if (!model.tags.Contains(EVENT_AIRCRAFT_TAG)) continue;
            var icons = model.ranks.Select(r => r.normalVariant.iconID).ToList();
            var owned = airport.aircrafts.GetGeneratorController(model.id)?.normalVariationsOwned.Count ?? 0;
            // Runs after the milestone pass, so a tagged aircraft replaces the values written
            // there for the same event. A model tagged "Event" and "x" fills the entry "x"; if
            // several models share that tag, the last one stays.
            foreach (var tag in model.tags.Where(t => t != EVENT_AIRCRAFT_TAG))
            {
                var statistics = GetEventStatistics(tag);
                statistics.RegionalVariationsOwned = owned;
                statistics.RegionalVariationsPossible = model.ranks.Count;
                statistics.RegionalVariationIcons = icons;
            }
        }
    }
}
