using Newtonsoft.Json;

namespace Orvia;

/// <summary>The saved state of one resettable cosmetic: its level, what was shown of it, and when it resets.</summary>
public class CosmeticMapEntry
{
    [JsonProperty("rank")]
    public int rank;

    [JsonProperty("isAddShowed")]
    public bool isAddShowed;

    [JsonProperty("startAnimationShowed")]
    public bool startAnimationShowed;

    [JsonProperty("resetTime")]
    public DateTime resetTime = DateTime.MinValue;
}
