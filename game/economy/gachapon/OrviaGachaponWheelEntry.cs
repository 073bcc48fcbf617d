using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One segment of the prize wheel: its reward, its weight and whether it was already won.</summary>
public class OrviaGachaponWheelEntry
{
    // A saved null reward is read as none (the wheel is then drawn anew) rather than failing the whole airport's load.
    [JsonProperty("award", NullValueHandling = NullValueHandling.Ignore)]
    public Awardable award;

    [JsonProperty("weight")]
    public float weight;

    [JsonProperty("hasBeenAwarded")]
    public bool hasBeenAwarded;
}
