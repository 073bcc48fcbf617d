using Newtonsoft.Json;
using Vantor;
using Vantor.Achievements;

namespace Orvia.Achievements;

/// <summary>An achievement of the game: it belongs to one airport, and names its texts.</summary>
public class OrviaAchievementModel : AchievementModel
{
    public HashedString? AirportID;
    public int SortingOrder;

    [JsonProperty("shortDesc")]
    public string? ShortDescriptionKey;

    [JsonProperty("longDesc")]
    public string? LongDescriptionKey;
}
