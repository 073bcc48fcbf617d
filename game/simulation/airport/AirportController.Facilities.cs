using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The airport's facilities: lookups, the requirements of opening and ranking up, opening (and
/// fusing component facilities), and the counts the badges show.
/// </summary>
public partial class AirportController
{
    /// <summary>The opened facility of that id, or none.</summary>
    public FacilityController? GetFacilityController(HashedString? facilityID) => GetGeneratorController(facilityID);

    /// <summary>The first facility row of that id, or none.</summary>
    public FacilityModel? GetFacilityModel(HashedString? facilityID)
    {
        // A loop, not a query: asked for every unopened card each time the wallet moves, and the query's closure was a new object.
        if (facilityID is null || model?.facilities is not { } facilities) return null;
        foreach (var facility in facilities)
            if (facility is not null && facility.id == facilityID) return facility;
        return null;
    }

    /// <summary>Whether the facility of that id could be opened now: not open, its components ready and its first rank allowed.</summary>
    public bool CanOpenFacility(HashedString? facilityID)
    {
        if (GetFacilityController(facilityID) is not null) return false;
        var row = GetFacilityModel(facilityID);
        if (row is null || !AreComponentFacilitiesAvailable(row, false)) return false;
        return row.ranks.Count > 0 && CanBuyFacilityRank(row.ranks[0]);
    }

    /// <summary>
    /// Whether every facility that <paramref name="facilityModel"/> consumes is open at its top rank
    /// (and at its required level unless <paramref name="ignoreLevelRequirement"/>). A component
    /// already consumed means the fused facility was opened before: the check passes at once.
    /// </summary>
    public bool AreComponentFacilitiesAvailable(FacilityModel facilityModel, bool ignoreLevelRequirement)
    {
        foreach (var requirement in facilityModel.componentFacilities ?? [])
        {
            if (requirement.facilityID is not null && consumedFacilities.Contains(requirement.facilityID)) return true;
            var component = GetFacilityController(requirement.facilityID);
            if (component is null || !component.isMaxRank) return false;
            if (!ignoreLevelRequirement && component.level < requirement.level) return false;
        }
        return true;
    }

    /// <summary>Whether the airport allows a facility to reach that rank row: airport rank, content lock and staff.</summary>
    public virtual bool CanBuyFacilityRank(FacilityRankModel facilityRankModel) =>
        rank >= facilityRankModel.requiredAirportRank
        && (HashedString.IsNullOrEmpty(facilityRankModel.requiredContentLock) || IsContentIDUnlocked(facilityRankModel.requiredContentLock!))
        && IsRequiredStaffOwned(facilityRankModel.requiredStaff, facilityRankModel.requiredStaffRank);

    /// <summary>True without a required card, or when the card is owned at that rank or above.</summary>
    public bool IsRequiredStaffOwned(HashedString? staffID, int requiredRank) =>
        HashedString.IsNullOrEmpty(staffID) || (staffRanks.TryGetValue(staffID!, out var owned) && owned >= requiredRank);

    /// <summary>A facility is hidden while its components are missing, once it has been consumed, or while its first rank is not allowed.</summary>
    public bool IsFacilityHidden(FacilityModel facilityModel)
    {
        if (!AreComponentFacilitiesAvailable(facilityModel, true)) return true;
        if (facilityModel.id is not null && consumedFacilities.Contains(facilityModel.id)) return true;
        return facilityModel.ranks.Count == 0 || !CanBuyFacilityRank(facilityModel.ranks[0]);
    }

    /// <summary>
    /// Buys and opens a facility for cash. Its components, if any, pay their unclaimed milestone
    /// currency and are consumed. Refused with a logged reason, changing nothing.
    /// </summary>
    public FacilityController? OpenFacility(HashedString? facilityID)
    {
        if (!CanOpenFacility(facilityID))
        {
            Log.Error($"[AirportController] Could not open the facility {facilityID} because one of its conditions were not met");
            return null;
        }
        var row = GetFacilityModel(facilityID)!;
        var cost = row.costToBuy;
        var state = GameState.current;
        if (!(cost <= state.GetCurrency(AirportCurrency.cash)))
        {
            Log.Error($"[AirportController] Could not open the facility {facilityID} because the player does not have enough cash");
            return null;
        }
        state.RemoveCurrency(AirportCurrency.cash, -cost);

        var facility = new FacilityController(row);
        facility.rawLevel += 1;
        if (!HashedString.IsNullOrEmpty(row.copyInitialLevelFrom) && GetFacilityController(row.copyInitialLevelFrom) is { } source)
            facility.rawLevel = source.rawLevel;
        facility.Initialize(this);
        generators.Add(facility);

        foreach (var requirement in row.componentFacilities ?? [])
        {
            var component = GetFacilityController(requirement.facilityID);
            if (component is null)
            {
                Log.Error($"[AirportController] Could not find the component facility \"{requirement.facilityID}\" when opening \"{row.id}\". This should never happen!");
                continue;
            }
            component.ClaimMilestoneCurrency(false);
            generators.Remove(component);
            consumedFacilities.Add(requirement.facilityID!);
            Messenger.Dispatch(MESSAGE_FACILITY_CONSUMED, new SmartDictionary { [PARAM_FACILITY_CONTROLLER] = component });
            component.Dispose();
        }

        Messenger.Dispatch(MESSAGE_FACILITY_OPENED, new SmartDictionary
        {
            [PARAM_FACILITY_CONTROLLER] = facility,
            [PARAM_COST] = cost,
        });
        BuildModifiers();
        return facility;
    }

    /// <summary>
    /// The ranks of a facility's whole chain: the facilities linked by <c>copyInitialLevelFrom</c>
    /// share one rank count.
    /// </summary>
    public int GetFacilityMaxRank(FacilityModel facilityModel)
    {
        var chain = HashedString.IsNullOrEmpty(facilityModel.copyInitialLevelFrom) ? facilityModel.id : facilityModel.copyInitialLevelFrom;
        var total = 0;
        foreach (var row in model?.facilities ?? [])
        {
            if (row is not null && (row.id == chain || row.copyInitialLevelFrom == chain)) total += row.ranks.Count;
        }
        return total;
    }

    /// <summary>The open facility below its top level whose next level is cheapest; the earlier one on a tie; none when all are full.</summary>
    public HashedString? GetCheapestFacilityToBuyLevel()
    {
        FacilityController? cheapest = null;
        var lowest = double.PositiveInfinity;
        foreach (var facility in generators)
        {
            if (facility.isMaxLevel) continue;
            var price = facility.GetCashCostToBuyLevels(1);
            if (cheapest is null || price < lowest)
            {
                cheapest = facility;
                lowest = price;
            }
        }
        return cheapest?.id;
    }

    /// <summary>Facility rows on show whose open facility can rank up, or that can be opened.</summary>
    public int CountUnlockedButNotPurchasedFacilities()
    {
        var count = 0;
        foreach (var row in model?.facilities ?? [])
        {
            if (row is null || IsFacilityHidden(row)) continue;
            var open = GetFacilityController(row.id);
            if (open is not null ? open.areUpgradeRankConditionsMet : CanOpenFacility(row.id)) count++;
        }
        return count;
    }

    private static bool IsContentIDUnlocked(HashedString contentID) =>
        LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(contentID);
}
