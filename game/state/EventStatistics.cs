using Newtonsoft.Json;

namespace Orvia;

/// <summary>What the game state keeps per event airport for the statistics: only the variant count is saved.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class EventStatistics
{
    /// <summary>The number of aircraft variants the hangar collection shows at the event airport.</summary>
    [JsonProperty("AirportVariationsPossible")]
    public int AirportVariationsPossible;

    /// <summary>Variants of the event's reward aircraft the player owns at the home airport.</summary>
    public int RegionalVariationsOwned;

    /// <summary>The number of rank rows of that aircraft.</summary>
    public int RegionalVariationsPossible;

    /// <summary>The icon of each of that aircraft's rank variants, in rank order.</summary>
    public List<string> RegionalVariationIcons = [];
}
