using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One reward widget per reward a tile sells, up to a maximum (with a marker when there are more), leaving out
/// hidden rewards and the kinds the item's "disallowKinds" property lists. Acts once, when the tile sets up.
/// </summary>
public class ShopItemRewardWidgetSpawner : ShopItemComponent
{
    public const string DISALLOW_KINDS_KEY = "disallowKinds";

    public RewardWidgetSpawner? spawner;
    public SceneObject? container;
    public string kindDisallowListParameterKey = DISALLOW_KINDS_KEY;
    public HorizontalOrVerticalLayoutGroup? layoutGroup;

    /// <summary>The layout's alignment for 1, 2, … widgets.</summary>
    public List<ChildAlignment> layoutGroupAlignments = [];

    public List<SceneObject> disableIfNoEntries = [];
    public int maxRewards = 10;
    public SceneObject? aboveMaxRewardsRoot;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        var disallowed = DisallowedKinds(shopItem, kindDisallowListParameterKey);
        var count = 0;
        if (spawner is not null)
        {
            foreach (var item in view.purchasable?.items ?? [])
            {
                if (!IsShown(item, disallowed)) continue;
                count++;
                if (count > maxRewards)
                {
                    aboveMaxRewardsRoot?.SetActive(true);
                    break;
                }
                spawner.InstantiateRewardWidget(item, null, container ?? SceneObject, false, null);
            }
        }
        if (count > 0 && layoutGroup is not null && layoutGroupAlignments.Count >= count)
            layoutGroup.ChildAlignment = layoutGroupAlignments[count - 1];
        foreach (var element in disableIfNoEntries) element.SetActive(count > 0);
    }

    public override void Refresh()
    {
    }

    /// <summary>The kinds the item's property lists, split at commas exactly as written; none without the property.</summary>
    public static HashSet<string> DisallowedKinds(ShopItemModel shopItem, string key)
    {
        var listed = shopItem.properties?.GetValue<string?>(key, null);
        return string.IsNullOrEmpty(listed) ? [] : [.. listed.Split(',')];
    }

    public static bool IsShown(Awardable item, HashSet<string> disallowed) =>
        !item.isHidden && !disallowed.Contains(item.kind?.originalString ?? string.Empty);
}
