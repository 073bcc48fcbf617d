using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One pop-in reward: the gift, whether it costs a rewarded video, its texts and header picture, and the rules of when it may show.</summary>
public sealed class PIRModel
{
    public enum AirportFilter { none = 0, regionalOnly = 1, eventOnly = 2 }

    public enum SpenderFilter { none = 0, nonSpendersOnly = 1, spendersOnly = 2 }

    [JsonProperty("id")] public HashedString? id;
    [JsonProperty("minRank")] public int? minRank;
    [JsonProperty("maxRank")] public int? maxRank;
    [JsonProperty("cooldown")] public TimeSpan? cooldown;
    [JsonProperty("airportFilter")] public AirportFilter airportFilter;
    [JsonProperty("spenderFilter")] public SpenderFilter spenderFilter;
    [JsonProperty("randomWeight")] public float randomWeight;
    [JsonProperty("requiresAd")] public bool requiresAd;
    [JsonProperty("reward")] public Awardable reward;
    [JsonProperty("bodyLocalizationKey")] public string? bodyLocalizationKey;
    [JsonProperty("headerLocalizationKey")] public string? headerLocalizationKey;
    [JsonProperty("headerImageKey")] public string? headerImageKey;
}
