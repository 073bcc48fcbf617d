using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One rank of an aircraft. Row 0's cost is the aircraft's unlock price.</summary>
public class AircraftRankModel : GeneratorRankModel
{
    public AircraftVariantModel normalVariant;
    public AircraftVariantModel premiumVariant;
    public SingleCurrencyCost? cost;
    public int maxCrew;
    public AircraftType aircraftType;
    public AircraftSize aircraftSize;
    public List<AircraftConditionModel> conditionInits = [];

    /// <summary>Built at run time from <see cref="conditionInits"/>; never read from the data.</summary>
    [JsonIgnore]
    public List<NumberCondition> conditions = [];
}
