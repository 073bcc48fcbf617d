using Newtonsoft.Json;

namespace Orvia;

/// <summary>The variant an aircraft shows instead of the one it flies.</summary>
public class PrimaryAircraftOverride
{
    [JsonProperty("rank")]
    public int rank;

    [JsonProperty("isPremium")]
    public bool isPremium;
}
