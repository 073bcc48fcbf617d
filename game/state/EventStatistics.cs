using Newtonsoft.Json;

namespace Orvia;

/// <summary>What the game state keeps per event airport for the statistics: only the variant count is saved.</summary>
[JsonObject(MemberSerialization.OptIn)]
public class EventStatistics
{
    /// <summary>The number of aircraft variants the hangar collection shows at the event airport.</summary>
    [JsonProperty("AirportVariationsPossible")]
    public int AirportVariationsPossible;
}
