using Vantor;

namespace Orvia.Economy;

/// <summary>The game's purchase system: purchasables tagged "Trackable" are always counted.</summary>
public class OrviaPurchaseSystem : PurchaseSystem
{
    public static readonly HashedString TrackableTag = "Trackable";

    public override bool ShouldIncrementBuyStatistics(PurchaseResult result)
    {
        var tags = result.request.purchasable?.tags;
        if (tags is not null && tags.Contains(TrackableTag)) return true;
        return base.ShouldIncrementBuyStatistics(result);
    }
}
