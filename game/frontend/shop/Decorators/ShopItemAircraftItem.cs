using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The aircraft a tile sells: its first "aircraft" item whose aircraft the static data knows, read against the player's state.</summary>
public static class ShopItemAircraftItem
{
    public static AircraftAwardableHandler.ParsedAircraftDetails? FirstKnown(Purchasable? purchasable, bool ownedOnly = false)
    {
        foreach (var item in purchasable?.items ?? [])
        {
            if (item.kind != nameof(AwardableKind.aircraft)) continue;
            var details = AircraftAwardableHandler.Parse(item);
            if (details.aircraftModel is null) continue;
            if (ownedOnly && OwnedController(details) is null) continue;
            return details;
        }
        return null;
    }

    /// <summary>The current airport's controller of the aircraft, when the aircraft is of the current airport and owned there.</summary>
    public static AircraftController? OwnedController(AircraftAwardableHandler.ParsedAircraftDetails details) =>
        details.aircraftModel is { } model && GameState.current.currentAirport is { } airport
        && details.airportController is { } owner && ReferenceEquals(owner, airport)
            ? airport.aircrafts.GetGeneratorController(model.id)
            : null;

    /// <summary>The variant the item names: the premium or normal variant of its rank row; none outside the rows.</summary>
    public static AircraftVariantModel? Variant(AircraftAwardableHandler.ParsedAircraftDetails details) =>
        details.aircraftModel?.ranks is { } rows && details.rank >= 0 && details.rank < rows.Count
            ? details.isPremium ? rows[details.rank].premiumVariant : rows[details.rank].normalVariant
            : null;
}
