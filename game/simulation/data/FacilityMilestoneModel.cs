using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>A level milestone of a facility: its upgrade-currency reward and the modifier it donates.</summary>
public class FacilityMilestoneModel
{
    public int unlockLevel;
    public double staffUpgradeCurrencyReward;

    [JsonProperty(Required = Required.Always)]
    public Modifier modifier;
}
