using Newtonsoft.Json;
using Vantor;

namespace Orvia;

/// <summary>One rank of an aircraft. Row 0's cost is the aircraft's unlock price.</summary>
public class AircraftRankModel : GeneratorRankModel, IDisposable
{
    public AircraftVariantModel normalVariant;
    public AircraftVariantModel premiumVariant;

    /// <summary>The price of reaching this rank.</summary>
    public SingleCurrencyCost? cost;

    public int maxCrew;
    public AircraftType aircraftType;
    public AircraftSize aircraftSize;
    public List<AircraftConditionModel> conditionInits = [];

    /// <summary>The rank's requirements, built at run time from <see cref="conditionInits"/>; never read from the data.</summary>
    [JsonIgnore]
    public ConditionGroup? conditions;

    [JsonIgnore]
    public bool areConditionsSatisfied => conditions is null || conditions.isSatisfied;

    /// <summary>Builds the requirement group once, when the rank has requirements.</summary>
    public void Initialize()
    {
        if (conditions is not null || conditionInits.Count == 0) return;
        conditions = new ConditionGroup(CreateConditions(), ConditionGroup.Operation.and);
    }

    public virtual IEnumerable<ICondition?> CreateConditions()
    {
        foreach (var init in conditionInits)
            yield return new NumberCondition(init);
    }

    /// <summary>The rank's requirements as the aircraft screens list them: each condition with the key of its line.</summary>
    public IEnumerable<IDescribableRequirement> GetRequirements()
    {
        if (conditions?.conditions is not { } group) yield break;
        for (var i = 0; i < conditionInits.Count; i++)
            yield return new Requirement(conditionInits[i].descLocalizationKey, i < group.Count ? group[i] as NumberCondition : null);
    }

    /// <summary>One requirement of a rank: the key of its line and its live condition.</summary>
    public sealed record Requirement(string? descriptionKey, NumberCondition? condition) : IDescribableRequirement;

    public virtual void Dispose()
    {
        conditions?.Dispose();
        conditions = null;
        GC.SuppressFinalize(this);
    }
}
