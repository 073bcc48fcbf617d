using Vantor;

namespace Orvia.Frontend;

/// <summary>One reward of the tile's purchasable, by index, shown in a reward widget set on the template.</summary>
public class ShopItemRewardWidget : ShopItemComponent
{
    public RewardWidget? rewardWidget;
    public int awardableIndex;

    public override void Refresh()
    {
        if (rewardWidget is null || shopItemView?.purchasable?.items is not { } items) return;
        if (awardableIndex < 0 || awardableIndex >= items.Count) return;
        rewardWidget.Initialize(items[awardableIndex], null, null);
    }
}
