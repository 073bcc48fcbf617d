using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts the purchases made on the map. With migrate it starts from what the current airport
/// already holds: the bought cosmetic rows that had to be bought, and each open facility's ranks
/// with those of the facilities fused into it.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class CosmeticRanksPurchasedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "CosmeticRanksPurchased";

    /// <summary>Facility ranks count as map purchases in the starting value.</summary>
    public const bool INCLUDE_FACILITY_UNLOCK_OR_UPGRADES = true;

    public bool migrate;

    public override void Initialize(string? argument)
    {
        migrate = NumberArguments.Parse(argument).GetBool(ARG_MIGRATE);
        if (migrate && currentAirport is { } airport) value = CountPurchases(airport);
        Observe(NumberMessages.MAP_ITEM_UPGRADED, () => value += 1);
    }

    public void SetValue(double value) => Restore(value);

    private static double CountPurchases(AirportController airport)
    {
        double total = 0;
        foreach (var controller in airport.cosmeticControllers)
        {
            var bought = Math.Min(controller.CurrentLevel, controller.model.ranks.Count);
            for (var row = 0; row < bought; row++)
            {
                if (controller.model.ranks[row].IsUnlockeable) total += 1;
            }
        }
        foreach (var facility in airport.facilities)
        {
            total += facility.rank + 1;
            if (facility.model is { } model) total += SubFacilityRanks(airport, model, [model]);
        }
        return total;
    }

    /// <summary>The rank rows of the facilities fused into the model, and of theirs in turn; a loop back is not followed.</summary>
    private static int SubFacilityRanks(AirportController airport, FacilityModel model, HashSet<FacilityModel> path)
    {
        var total = 0;
        foreach (var requirement in model.componentFacilities ?? [])
        {
            var component = airport.GetFacilityModel(requirement.facilityID);
            if (component is null || !path.Add(component)) continue;
            total += component.ranks.Count + SubFacilityRanks(airport, component, path);
            path.Remove(component);
        }
        return total;
    }
}
