/*
 * Repairs a loaded save through small steps that Migrate runs in a fixed order, whatever the old
 * format: staff first, then caches, surplus cards, rewards, statistics, cosmetics, goals,
 * generator ranks, content locks and vault hours. The steps return nothing to one another; they
 * share the current game state and its current airport, so what one step writes is what the next
 * one reads. Steps that work on the current airport do nothing when there is none, while the staff
 * id remap and the cache reset go through all saved airports. Rewards leave through Grant and
 * unlocks through GiveContentLock.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;
using Vantor.Testing;

namespace Orvia;

/// <summary>The standard steps every migrated save gets, whatever its old format.</summary>
public partial class GameStateMigration
{
    public const string STAFF_CARD_KIND = "staffCard";
    public const string AIRCRAFT_KIND = "aircraft";
    public const string INTRO_EVENT_AIRCRAFT = "regional_LTE_military";
    /// <summary>
    /// Names the same aircraft as the constant above, which tests ownership, so the two have to
    /// change together.
    /// </summary>
    public const string INTRO_EVENT_AIRCRAFT_REWARD = "aircraft=regional_LTE_military@1_regional&rank=0";
    public const string BUNDLES_CATEGORY = "Bundles";
    public const string REWARDED_VIDEO_WATCHED_STAT = "rewardedVideoWatched";
    public const string INTERSTITIAL_TEST_ID = "1.12.0_interstitial";

    /// <summary>
    /// Matched by case-sensitive prefix, and the space in the first entry counts: "upgrade x"
    /// matches, "upgrade_x" does not.
    /// </summary>
    private static readonly string[] knownSpecialPurchasablePrefixes = ["upgrade ", "collection.AP", "rotating_staff_", "wheel_refresh."];

    /// <summary>Grants one card of every staff member that passed ranks and claimed goals imply and the player lacks.</summary>
    private static void Migrate_GiveStaff(IReadOnlyCollection<int> currentGoalIndexes)
    {
        if (airport is null) return;
        // Ownership is compared by the ids' original strings, the form in which the implied staff
        // are listed too. The goal indexes were read before the first step ran, so they describe
        // the goals as loaded.
        var owned = state.GetOwnedWorkers().Select(id => id.originalString).ToHashSet();
        var implied = MigrationUtility.GetStaffFromRanks(airport.rank)
            .Concat(MigrationUtility.GetStaffFromGoals(airport.nextGoalIndex, currentGoalIndexes));
        foreach (var id in implied)
        {
            if (owned.Contains(id)) continue;
            Log.Info("[GameStateService] Migrate: Giving one <b>\"" + id + "\"</b> because the player is supposed to own it but doesnt");
            Grant(new Awardable(STAFF_CARD_KIND, 1, MIGRATION_SOURCE, id));
        }
    }

    /// <summary>Moves ranks and cards of renamed staff to their new ids, in every saved airport.</summary>
    private static void Migrate_RemapStaffIDs()
    {
        // Has to run before Migrate_RemoveNullStaff, which would drop a rank still filed under an
        // old id that the airport's data no longer lists. Rows apply one after another to the same
        // airport, so a new id that is also the old id of a later row moves on again.
        var table = MigrationUtility.GetStaffIDRemapDictionary();
        foreach (var saved in state.airports.Values)
        {
            foreach (var (oldID, newID) in table)
            {
                // A row that maps an id to itself would write the cards back and then remove them
                // under that same id, so it must not reach the wallet code below.
                if (oldID == newID)
                {
                    Log.Error($"[GameStateService] Migrate: The staff id remap table maps \"{oldID}\" to itself (\"{newID}\"); the row is skipped");
                    continue;
                }
                // Rank and cards move independently: a member may have cards without a rank, or a
                // rank with no cards left.
                if (saved.staffRanks.Remove(oldID, out var rank))
                {
                    saved.staffRanks[newID] = rank;
                    Log.Info($"[GameStateService] Migrate: Replacing staff rank <b>\"{oldID}\"</b> with \"{newID}\"");
                }
                if (saved.staffCardWallet[oldID] > 0)
                {
                    saved.staffCardWallet[newID] = saved.staffCardWallet[oldID];
                    saved.staffCardWallet.RemoveCurrency(oldID);
                    Log.Info($"[GameStateService] Migrate: Replacing staff cards for <b>\"{oldID}\"</b> with \"{newID}\"");
                }
            }
        }
    }

    /// <summary>Drops the rank of staff the airport's data no longer has; the cards stay.</summary>
    private static void Migrate_RemoveNullStaff()
    {
        if (airport is null) return;
        // The keys are copied first because the loop removes entries from the dictionary they come
        // from.
        foreach (var id in airport.staffRanks.Keys.ToList())
        {
            if (airport.model?.workerModels?.ContainsKey(id) == true) continue;
            Log.Info($"[GameStateService] Migrate: Removing now null staff from save <b>\"{id}\"</b>");
            airport.staffRanks.Remove(id);
        }
    }

    private static void Migrate_ResetCaches()
    {
        foreach (var saved in state.airports.Values)
        {
            // A DateTime of zero ticks is the earliest possible value, so these times lie before
            // any real clock time.
            saved.rotationalShopExpireTime = new DateTime(0);
            saved.currentShopRotation = [];
            saved.currentWheelRotation = [];
            saved.freeGachaponIndex = 0;
            saved.gachaponWheelRefreshTime = new DateTime(0);
            saved.gachaponSpinRefreshTime = new DateTime(0);
            saved.freeGachaponID = AirportController.DEFAULT_FREE_GACHAPON_ID;
        }
    }

    /// <summary>Turns cards a member can never use into upgrade currency at its rarity's star rate.</summary>
    private static void Migrate_MaxWorkers()
    {
        if (airport is null) return;
        foreach (var id in airport.staffRanks.Keys.ToList())
        {
            // Only staff with a rank entry are looked at, after the remap and the removal above
            // have settled which ids remain.
            var excess = AirportController.GetExcessWorkerCards(id, null, airport);
            if (excess < 1) continue;
            var worker = airport.model?.workerModels?.GetValueOrDefault(id);
            if (worker is null) continue;
            // Enum.TryParse also accepts numeric text, so "99" would parse without naming a
            // rarity; the IsDefined test rejects such values.
            if (!Enum.TryParse<Rarity>(worker.rarityID?.originalString, ignoreCase: false, out var rarity) || !Enum.IsDefined(rarity))
            {
                // The cards stay: without a rarity there is no fair rate to convert them at.
                Log.Error($"[GameStateService] Migrate: Staff \"{id}\" has the unknown rarity \"{worker.rarityID}\"; its surplus cards are kept");
                continue;
            }
            var stars = OrviaGachaponSystem.instance?.GetStarConversion(rarity);
            if (stars is null)
            {
                Log.Error($"[GameStateService] Migrate: There is no star conversion for {rarity}; the surplus cards of \"{id}\" are kept");
                continue;
            }
            // With 4 surplus cards and a rate of 5 stars, the player gains 20 upgrade currency and
            // the wallet loses 4 cards. Taking out exactly the surplus keeps a later pass from
            // paying for the same cards again.
            var amount = excess * stars.Value;
            state.ChangeCurrency(AirportCurrency.upgrade, amount);
            airport.staffCardWallet.Change(id, -excess);
            Log.Info($"[GameStateService] Migrate: Removing: {id} x {excess}. Adding Upgrade Currency Amount: {amount}");
        }
    }

    private static void Migrate_EventRewards()
    {
        // Must run before the 0.8.0 step, which sets hasCompletedIntroEvent to false; after it,
        // this test could no longer see that the event was completed.
        if (!state.hasCompletedIntroEvent || airport is null) return;
        if (airport.aircrafts.generators.Any(a => a.id?.originalString == INTRO_EVENT_AIRCRAFT)) return;
        Log.Info("[GameStateService] Migrate: Player didn't get the intro aircraft. Giving it now");
        Grant(new Awardable(AIRCRAFT_KIND, 1, null, INTRO_EVENT_AIRCRAFT_REWARD));
    }

    private static void Migrate_Statistics()
    {
        // Has to come before the step that removes purchasable statistics, since a bundle with a
        // cost other than an in-app purchase would lose its record there. One purchased bundle is
        // enough, so the loop stops at the first.
        if (!state.isBundleSpender && PurchaseSystem.exists)
        {
            foreach (var purchasable in PurchaseSystem.instance!.GetPurchasables())
            {
                // With createIfNew off, looking through the whole catalogue leaves no empty
                // records behind.
                var statistics = PurchaseSystem.instance.GetPurchasableStatistics(purchasable, createIfNew: false);
                if (statistics is not { timesPurchased: > 0 } || !IsBundle(purchasable)) continue;
                state.isBundleSpender = true;
                Log.Info($"[MigrationUtility] The player has been marked as a bundle spender since they have previously purchased \"{purchasable.id}\"");
                break;
            }
        }
        IMigratableGameState legacy = state;
        // The old counter overwrites the statistic rather than adding to it. It is then zeroed, so
        // a later pass skips this block and cannot set the statistic back to the old count.
        if (legacy.rewardedVideosWatched >= 1)
        {
            StatSystem.instance?.SetStat(REWARDED_VIDEO_WATCHED_STAT, legacy.rewardedVideosWatched);
            legacy.rewardedVideosWatched = 0;
        }
    }

    /// <summary>
    /// Without a shop system or a bundles category nothing counts as a bundle, and the player stays
    /// unmarked.
    /// </summary>
    private static bool IsBundle(Purchasable purchasable) =>
        ShopSystem.exists && ShopSystem.instance!.GetCategoryModel(BUNDLES_CATEGORY) is { } category
        && category.items.Any(item => item is not null && item.purchasableID == purchasable.id?.originalString);

    private static void Migrate_RemoveUnownedOrNonIapPurchasableStatistics()
    {
        if (!PurchaseSystem.exists) return;
        var purchases = PurchaseSystem.instance!;
        // The first call removes records of purchases not made with real money, however often they
        // were bought; the second removes those left with a count of zero. A record matching both
        // is gone after the first call, so the sum counts it once.
        var removed = purchases.RemovePurchasableStatistics((id, _) => IsPurchasableForNonInAppPurchase(id));
        removed += purchases.RemovePurchasableStatistics((_, statistics) => statistics.timesPurchased == 0);
        if (removed > 0) Log.Info($"[MigrationUtility] Removed {removed} non-IAP or unowned purchasable statistics");
    }

    private static bool IsPurchasableForNonInAppPurchase(HashedString id)
    {
        var purchasable = PurchaseSystem.instance!.GetPurchasable(id);
        // An id missing from the catalogue has no cost to check, so only the known prefixes mark
        // it as non-IAP. Other unknown ids keep their record if they were ever purchased.
        if (purchasable is null) return IsPurchasableKnownSpecial(id);
        // A purchasable with a null cost also counts as non-IAP here.
        return purchasable.cost is not InAppPurchaseCost;
    }

    private static bool IsPurchasableKnownSpecial(HashedString id) =>
        knownSpecialPurchasablePrefixes.Any(prefix => id.originalString.StartsWith(prefix, StringComparison.Ordinal));

    private static void Migrate_RemoveOutOfAirportCosmetics()
    {
        if (airport is null) return;
        var suffix = $"@{state.currentAirportID}";
        var removed = 0;
        foreach (var key in airport.cosmeticRank.Keys.ToList())
        {
            var text = key.originalString;
            if (!text.Contains('@') || text.EndsWith(suffix, StringComparison.Ordinal)) continue;
            airport.cosmeticRank.Remove(key);
            removed++;
        }
        if (removed > 0) Log.Info($"[MigrationUtility] Removed {removed} cosmetic ranks for cosmetics that were out of the current airport");
    }

    private static void Migrate_RecalculateNonPersistentGoals()
    {
        if (airport is null) return;
        foreach (var goal in airport.activeGoals)
        {
            if (goal is null || !ShouldRecalculateGoal(goal)) continue;
            Log.Info("[GameStateService] Migrate: Recalculating Goal");
            goal.ForceRecalculate();
        }
    }

    // A completed goal counted from the live state is counted again; one counted from messages keeps
    // its completion, because its count cannot be rebuilt. A number type no class carries is left alone.
    private static bool ShouldRecalculateGoal(GoalController goal)
    {
        // Goals with several sub-goals are left as they are; one with an empty list passes this
        // test but stops at the null check below.
        if (!goal.isComplete || goal.model is null || goal.model.subGoals.Length > 1) return false;
        var first = goal.model.subGoals.FirstOrDefault();
        if (first is null || string.IsNullOrEmpty(first.lhsType)) return false;
        // The instance is created only to see whether its class is persistent, and is disposed
        // before the answer is returned.
        var number = DynamicNumber.CreateInstance(first.lhsType, first.lhsArguments);
        if (number is null) return false;
        var persistent = number is IPersistentDynamicNumber;
        number.Dispose();
        return !persistent;
    }

    private static void Migrate_CapMaxedOutGenerators<TModel, TRank>(IEnumerable<GeneratorController<TModel, TRank>> generators)
        where TModel : GeneratorModel<TRank>
        where TRank : GeneratorRankModel
    {
        foreach (var generator in generators)
        {
            var rows = generator.model?.ranks.Count ?? 0;
            // Ranks count from zero, so with 3 rows the valid ones are 0 to 2, and a raw rank of 3
            // or more becomes 2 at the maximum level. A generator without a model or rows is
            // skipped, as there is no last rank to clamp to.
            if (rows == 0 || generator.rawRank < rows) continue;
            generator.rawRank = rows - 1;
            // Read after the rank is lowered, so that a maximum depending on the rank is the one
            // for the clamped rank.
            generator.rawLevel = generator.maxLevel;
            Log.Info($"[GameStateService] Migrate: Clamping generator {generator.id} to rank {generator.rawRank}");
        }
    }

    private static void Migrate_GiveContentLocks(IReadOnlyCollection<int> currentGoalIndexes)
    {
        if (airport is null) return;
        // The three sources may name the same content; GiveContentLock ignores empty ids and
        // content that is already open, so overlaps do no harm.
        foreach (var id in MigrationUtility.GetContentUnlocksFromRanks(airport.rank)) GiveContentLock(id);
        foreach (var id in MigrationUtility.GetContentUnlocksFromGoals(airport.nextGoalIndex, currentGoalIndexes)) GiveContentLock(id);
        foreach (var id in MigrationUtility.GetContentUnlocksFromFacilities(airport.facilities.ToList())) GiveContentLock(id);
    }

    private static void Migrate_VaultTimeTopUp()
    {
        if (!ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) || variables is null) return;
        var fallbackRank = variables.GetInt(GameStateService.VaultMaxAutoFallbackRank, 0);
        // No airport counts as rank 0. With a fallback rank of 10, an airport of rank 9 stops here
        // and one of rank 10 goes on.
        if ((airport?.rank ?? 0) < fallbackRank) return;
        var maxHours = variables.GetDouble(GameStateService.VaultTimeMaxHours, 0);
        if (maxHours > state.vaultHoursCapacity && airport is not null) airport.vaultHoursCapacity = maxHours;
    }

    private static void Migrate_EndInterstitialTest()
    {
        if (ABSystem.exists) ABSystem.instance!.LeaveTest(INTERSTITIAL_TEST_ID);
    }
}
