namespace Orvia;

/// <summary>
/// Template and icon ids of the home airport may name two variants joined by a comma: the first for the
/// normal map, the second for the expanded map the airport's saved map id chooses.
/// </summary>
public static class MapVariantIDs
{
    public const string HomeAirportID = "1_regional";
    public const string ExpandedMapID = "expanded";

    /// <summary>The variant of <paramref name="id"/> for the current airport's map; any other airport's id unchanged.</summary>
    public static string? Choose(string? id) =>
        Choose(id, GameState.current.currentAirport?.id?.originalString, GameState.current.currentAirport?.currentMapID?.originalString);

    public static string? Choose(string? id, string? airportID, string? currentMapID)
    {
        if (id is null || airportID != HomeAirportID) return id;
        var parts = id.Split(',');
        if (parts.Length < 2) return id;
        return currentMapID == ExpandedMapID ? parts[1] : parts[0];
    }
}
