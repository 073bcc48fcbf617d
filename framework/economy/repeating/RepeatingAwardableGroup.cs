using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// The contents of a purchasable paid again once per cycle, for a number of cycles. Saved with
/// every member except <see cref="awardOnCreation"/>.
/// </summary>
public class RepeatingAwardableGroup
{
    /// <summary>The purchasable whose contents the group pays.</summary>
    [JsonProperty("id")]
    public HashedString? id;

    /// <summary>What one cycle pays.</summary>
    [JsonProperty("items")]
    public Awardable[] items = [];

    /// <summary>Seconds in one cycle.</summary>
    [JsonProperty("cycleDuration")]
    public double cycleDuration;

    /// <summary>Seconds already spent in the current cycle.</summary>
    [JsonProperty("cycleElapsed")]
    public double cycleElapsed;

    [JsonProperty("cyclesRemaining")]
    public int cyclesRemaining;

    /// <summary>Whether cycles beyond <see cref="maxCyclesDuringPayout"/> are dropped rather than paid later.</summary>
    [JsonProperty("exceededCyclesAreLost")]
    public bool exceededCyclesAreLost;

    /// <summary>Most cycles one payout pays; 0 or less for no cap.</summary>
    [JsonProperty("maxCyclesDuringPayout")]
    public int maxCyclesDuringPayout;

    /// <summary>Pay one cycle at once when registered.</summary>
    [JsonIgnore]
    public bool awardOnCreation;

    /// <summary>Seconds until the last cycle is complete.</summary>
    [JsonIgnore]
    public double lifeRemaining => cycleDuration * cyclesRemaining - cycleElapsed;
}
