using Newtonsoft.Json;

namespace Orvia;

/// <summary>One level of an <see cref="ArbitraryLevelList"/>: its own value and the running total up to it.</summary>
public record struct LevelEntry
{
    [JsonProperty("v")]
    public double value;

    /// <summary>The sum of <see cref="value"/> over this entry and every entry before it.</summary>
    [JsonProperty("s")]
    public double valueToLevel;

    public LevelEntry(double value, double valueToLevel)
    {
        this.value = value;
        this.valueToLevel = valueToLevel;
    }
}
