using Newtonsoft.Json;
using Vantor;

namespace Orvia.Economy;

/// <summary>Admits a source option or a stack model while the airport rank lies between the two bounds, both included.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public class MinMaxRankGachaponRule : IGachaponRule
{
    public int minRank;
    public int maxRank;

    public MinMaxRankGachaponRule()
    {
    }

    // Data may give the bounds as "min" and "max"; members named like the fields apply after.
    [JsonConstructor]
    public MinMaxRankGachaponRule(int min, int max)
    {
        minRank = min;
        maxRank = max;
    }

    public bool IsValid(IGachaponPullData data)
    {
        var rank = StaffFacts.Rank(data);
        return minRank <= rank && rank <= maxRank;
    }

    public bool IsSourceRule() => true;

    public bool IsStackRule() => true;

    public bool IsItemRule() => false;

    public bool IsModifiableRule() => false;

    public SmartDictionary? Modify(IGachaponPullData data) => null;
}
