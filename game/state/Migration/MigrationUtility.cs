using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// What the save migration, the conversion of old airports and the compensation of cleared saves
/// share: the staff and content that the player's progress implies, renames of staff and
/// facilities, the re-grant of store purchases of an old save and rank clamps. Everything works on
/// the current airport of <see cref="GameState.current"/>; the sequences are lazy and read the
/// airport as they are iterated.
/// </summary>
public static class MigrationUtility
{
    public const string STAFF_ID_REMAPPER_PATH = "Migration/staff_id_remapper";
    public const string CONTENT_UNLOCK_KIND = "contentUnlock";
    public const string STAFF_CARD_KIND = "staffCard";
    public const string RESET_COMPENSATION_REASON = "Reset Compensation ";
    public const string RESET_COMPENSATION_SOURCE = "MigrationUtility";

    public readonly record struct AircraftStaffPair(HashedString aircraftID, HashedString workerID);

    public readonly record struct FacilityChange(HashedString facilityID, HashedString workerID);

    public static AirportController? currentAirport => GameState.current.currentAirport;

    /// <summary>Old staff id to new staff id, in the resource's order; empty when it is missing or unreadable.</summary>
    public static Dictionary<HashedString, HashedString> GetStaffIDRemapDictionary()
    {
        try
        {
            if (!ServiceProvider.DefaultProvider.TryGetService<IAssetLoader>(out var loader) || loader is null) return [];
            return loader.LoadJson<Dictionary<HashedString, HashedString>>(STAFF_ID_REMAPPER_PATH) ?? [];
        }
        catch (Exception e)
        {
            Log.Exception(e, "[MigrationUtility] Could not read the staff id remap table");
            return [];
        }
    }

    public static IEnumerable<string> GetContentUnlocksFromRanks(int toRank) => FromRanks(toRank, CONTENT_UNLOCK_KIND);

    public static IEnumerable<string> GetStaffFromRanks(int toRank) => FromRanks(toRank, STAFF_CARD_KIND);

    // The rewards of the rank-ups already made: rows below the airport's rank.
    private static IEnumerable<string> FromRanks(int toRank, string kind)
    {
        for (var i = 0; i < toRank && i < (currentAirport?.model?.ranks?.Count ?? 0); i++)
        {
            foreach (var id in SingleComponents(currentAirport!.model!.ranks![i].rankUpRewards, kind))
                yield return id;
        }
    }

    /// <summary>Reward unlocks of the claimed goals below the index, and the start unlocks of every goal below it.</summary>
    public static IEnumerable<string> GetContentUnlocksFromGoals(int toGoalIndex, IReadOnlyCollection<int> inUseIndexes)
    {
        for (var i = 0; i < toGoalIndex && i < (currentAirport?.model?.goals?.Count ?? 0); i++)
        {
            var goal = currentAirport!.model!.goals![i];
            if (goal is null) continue;
            if (!inUseIndexes.Contains(i))
                foreach (var id in SingleComponents(goal.awardables, CONTENT_UNLOCK_KIND)) yield return id;
            foreach (var id in goal.unlockContentOnStart) yield return id;
        }
    }

    /// <summary>Staff rewards of the claimed goals below the index; goals still in use give nothing.</summary>
    public static IEnumerable<string> GetStaffFromGoals(int toGoalIndex, IReadOnlyCollection<int> inUseIndexes)
    {
        for (var i = 0; i < toGoalIndex && i < (currentAirport?.model?.goals?.Count ?? 0); i++)
        {
            var goal = currentAirport!.model!.goals![i];
            if (goal is null || inUseIndexes.Contains(i)) continue;
            foreach (var id in SingleComponents(goal.awardables, STAFF_CARD_KIND)) yield return id;
        }
    }

    // Only an awardable of the kind with exactly one component names an id.
    private static IEnumerable<string> SingleComponents(IEnumerable<Awardable> awardables, string kind)
    {
        foreach (var item in awardables)
        {
            if (item.kind?.originalString != kind || item.components is not { Length: 1 } components) continue;
            if (components[0] is { } id) yield return id;
        }
    }

    public static IEnumerable<HashedString> GetContentUnlocksFromFacilities(IEnumerable<FacilityController> ownedFacilities)
    {
        foreach (var facility in ownedFacilities)
        {
            if (facility.model is null) continue;
            foreach (var id in GetContentUnlocksFromFacility(facility.model, facility.rank)) yield return id;
        }
    }

    // Every rank row up to the rank, then every row of each component facility, which a fused
    // facility consumed with all its ranks.
    private static IEnumerable<HashedString> GetContentUnlocksFromFacility(FacilityModel facilityModel, int rank)
    {
        var last = Math.Min(rank, facilityModel.ranks.Count - 1);
        for (var i = 0; i <= last; i++)
        {
            var row = facilityModel.ranks[i];
            foreach (var id in row.unlockOnPurchase)
                if (id is not null) yield return id;
            if (!HashedString.IsNullOrEmpty(row.requiredContentLock)) yield return row.requiredContentLock!;
        }
        foreach (var component in facilityModel.componentFacilities)
        {
            var model = currentAirport?.model?.facilities?.FirstOrDefault(f => f is not null && f.id == component.facilityID);
            if (model is null) continue;
            foreach (var id in GetContentUnlocksFromFacility(model, model.ranks.Count - 1)) yield return id;
        }
    }

    public static IEnumerable<HashedString> GetContentUnlocksFromCosmetics(IReadOnlyDictionary<HashedString, int> ownedCosmetics)
    {
        foreach (var cosmeticID in ownedCosmetics.Keys)
        {
            var controller = currentAirport?.GetCosmeticController(cosmeticID.originalString);
            if (controller is null) continue;
            foreach (var id in GetContentUnlocksFromCosmetic(controller.model, controller.CurrentLevel)) yield return id;
        }
    }

    private static IEnumerable<HashedString> GetContentUnlocksFromCosmetic(CosmeticMapModel cosmeticModel, int rank)
    {
        for (var i = 0; i < rank && i < cosmeticModel.ranks.Count; i++)
        {
            var row = cosmeticModel.ranks[i];
            if (!HashedString.IsNullOrEmpty(row.requiredContentLock)) yield return row.requiredContentLock!;
            if (!HashedString.IsNullOrEmpty(row.unlockOnPurchase)) yield return row.unlockOnPurchase!;
        }
    }

    /// <summary>The first rank whose running total of goals reaches the goal index; 0 when none does.</summary>
    public static int EstimateRankBasedOnCompletedGoals(int nextGoalIndex, IReadOnlyList<AirportRankModel> ranks)
    {
        var sum = 0;
        for (var i = 0; i < ranks.Count; i++)
        {
            sum += ranks[i].minimumNonStoryGoals;
            if (sum >= nextGoalIndex) return i;
        }
        return 0;
    }

    /// <summary>The real-money purchasables an old save records as bought, with its stored counters.</summary>
    public static IEnumerable<(Purchasable purchasable, PurchasableStatistics oldStatistics)> GetPurchasedIAPs(PersistentData previousGameData)
    {
        var stored = previousGameData.LoadObject<List<PurchasableStatistics?>?>(PurchaseSystem.SAVE_KEY_STATISTICS, null);
        if (stored is null) yield break;
        foreach (var entry in stored)
        {
            if (entry is null || entry.timesPurchased < 1 || !PurchaseSystem.exists) continue;
            var purchasable = PurchaseSystem.instance!.GetPurchasable(entry.id);
            if (purchasable?.cost is InAppPurchaseCost) yield return (purchasable, entry);
        }
    }

    /// <summary>
    /// Grants again what the old save's store purchases contained, once per purchase, all under one
    /// transaction id, and carries their counters over; the number of grants made.
    /// </summary>
    public static int RestoreInAppPurchases(PersistentData previousGameData, Guid transaction)
    {
        var count = 0;
        foreach (var (purchasable, old) in GetPurchasedIAPs(previousGameData))
        {
            for (var i = 0; i < old.timesPurchased; i++)
            {
                var awarder = OrviaRewardSystem.Awarder;
                if (awarder is null)
                {
                    Log.Error($"[MigrationUtility] There is no awarder to restore {purchasable.id}");
                    break;
                }
                var items = awarder.Expand(purchasable.items).ToList();
                awarder.Award(items, RESET_COMPENSATION_REASON + VantorInfo.gameVersion, RESET_COMPENSATION_SOURCE, transaction.ToString());
                count++;
            }
            var statistics = PurchaseSystem.instance!.GetPurchasableStatistics(purchasable, createIfNew: true)!;
            statistics.timesPurchased = old.timesPurchased;
            statistics.lastTimePurchased = old.lastTimePurchased;
            foreach (var tag in purchasable.tags)
                if (tag is not null) PurchaseSystem.instance.AddTimesTagPurchased(tag, statistics.timesPurchased);
            Log.Info($"[MigrationUtility] Restored {purchasable.id}");
        }
        return count;
    }

    public static void FixFacilityMaxRank(HashedString facilityID, int maxRank)
    {
        if (currentAirport?.GetFacilityController(facilityID) is { } facility && facility.rawRank > maxRank) facility.rawRank = maxRank;
    }

    public static void FixCosmeticMaxRank(HashedString cosmeticID, int maxRank)
    {
        if (currentAirport is { } airport && airport.cosmeticRank.TryGetValue(cosmeticID, out var rank) && rank > maxRank)
            airport.cosmeticRank[cosmeticID] = maxRank;
    }

    public static void ReplaceConsumedFacility(HashedString facilityIDA, HashedString facilityIDB)
    {
        var consumed = currentAirport?.consumedFacilities;
        if (consumed is null) return;
        for (var i = 0; i < consumed.Count; i++)
            if (consumed[i] == facilityIDA) consumed[i] = facilityIDB;
    }

    /// <summary>Moves the old card's rank and cards to the new card, and gives the old facility the new id.</summary>
    public static void SwapFacility(FacilityChange facilityData_new, FacilityChange facilityData_old)
    {
        var airport = currentAirport;
        if (airport is null) return;
        var oldRank = airport.GetWorkerRank(facilityData_old.workerID);
        if (oldRank >= 0)
        {
            airport.staffCardWallet[facilityData_new.workerID] = airport.staffCardWallet[facilityData_old.workerID];
            airport.staffRanks[facilityData_new.workerID] = oldRank;
            airport.staffRanks.Remove(facilityData_old.workerID);
            airport.staffCardWallet.RemoveCurrency(facilityData_old.workerID);
        }
        airport.GetFacilityController(facilityData_old.facilityID)?.ChangeId(new FacilityChangeData
        {
            facilityID = facilityData_new.facilityID,
            workerID = facilityData_new.workerID,
        });
    }

    /// <summary>
    /// Merges old staff cards into one new card: the highest rank and the sum of the cards. A pair
    /// whose aircraft is gone or already owns a normal variation was merged before and is left alone.
    /// </summary>
    public static void CollapseMultipleStaffIntoNewStaff(HashedString newStaffID, AircraftStaffPair[] oldStaffIDs)
    {
        var airport = currentAirport;
        if (airport is null) return;
        var keptRank = airport.GetWorkerRank(newStaffID);
        var keptAmount = airport.staffCardWallet[newStaffID];
        foreach (var pair in oldStaffIDs)
        {
            if (pair.workerID == newStaffID) continue;
            var oldRank = airport.GetWorkerRank(pair.workerID);
            if (oldRank < 0) continue;
            var aircraft = airport.aircrafts.GetGeneratorController(pair.aircraftID);
            if (aircraft is null || aircraft.normalVariationsOwned.Count > 0)
            {
                Log.Info($"[MigrationUtility] Would convert old staff \"{pair.workerID}\" into new staff \"{newStaffID}\", but it seems like it has already been done");
                continue;
            }
            keptRank = Math.Max(keptRank, oldRank);
            keptAmount += airport.staffCardWallet[pair.workerID];
            airport.staffRanks.Remove(pair.workerID);
            airport.staffCardWallet.RemoveCurrency(pair.workerID);
            Log.Info($"[MigrationUtility] Converting old staff \"{pair.workerID}\" into new staff \"{newStaffID}\"");
        }
        if (keptRank < 0) return;
        airport.staffRanks[newStaffID] = keptRank;
        airport.staffCardWallet[newStaffID] = keptAmount;
        Log.Info($"[MigrationUtility] Finalizing new staff \"{newStaffID}\" at rank {keptRank} and {keptAmount} cards");
    }
}
