using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>An aircraft deal waiting to be shown, with the rewarded goals claimed since it became pending.</summary>
public class PendingDeal
{
    [JsonProperty("aircraftID")]
    public HashedString? aircraftID;

    [JsonProperty("goalsCompleted")]
    public int goalsCompleted;
}
