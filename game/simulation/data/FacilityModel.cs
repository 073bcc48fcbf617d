using Vantor;

namespace Orvia;

/// <summary>The static data of one facility.</summary>
public class FacilityModel : GeneratorModel<FacilityRankModel>
{
    /// <summary>Above 0: the facility is opened when a new airport controller is built.</summary>
    public int initialLevel;

    /// <summary>An earlier facility whose level a newly opened one takes over; linked facilities form one chain.</summary>
    public HashedString? copyInitialLevelFrom;

    public List<FacilityMilestoneModel> milestones = [];

    /// <summary>Facilities this one consumes when it is opened.</summary>
    public List<ComponentFacilityRequirement> componentFacilities = [];

    /// <summary>Other ids under which goals may name this facility.</summary>
    public List<HashedString> polymorphIDs = [];

    public HashedString? assetBundleId;
    public string? fusedFacilityIcon;

    [Newtonsoft.Json.JsonIgnore]
    public string levelNounLocalizationKey => "facility_level_noun/" + id;

    [Newtonsoft.Json.JsonIgnore]
    public string levelPhraseLocalizationKey => "facility_level_phrase/" + id;

    /// <summary>The price of opening the facility: rank row 0's rank price.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public double costToBuy => ranks.Count > 0 ? ranks[0].buyRankCost : 0;
}
