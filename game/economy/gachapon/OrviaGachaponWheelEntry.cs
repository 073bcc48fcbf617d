using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One segment of the prize wheel: its reward, its weight and whether it was already won.</summary>
public class OrviaGachaponWheelEntry
{
    [JsonProperty("award")]
    public Awardable award;

    [JsonProperty("weight")]
    public float weight;

    [JsonProperty("hasBeenAwarded")]
    public bool hasBeenAwarded;
}
