using Vantor;

namespace Orvia;

/// <summary>The conditions under which a cosmetic rank's content lock opens by itself.</summary>
public class CosmeticUnlockData
{
    public HashedString? cosmeticID;
    public int rank;
    public double rankCost;
    public SingleCurrencyCost? cost;
    public double CostBySeconds;
    public List<NumberConditionModel> conditionModels = [];
}
