using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The free pack's tile: its pull always draws the current airport's free gachapon. When that gachapon changes
/// (the pack was taken, or another airport is current) the tile's widgets are built again for the new one.
/// </summary>
public class FreeRotatingGachaponItemView : ShopItemView
{
    public SceneObject? rewardWidgetParent;
    public Image? freeGachaIcon;

    /// <summary>Further widget parents the components fill, emptied with the reward widgets when the pack changes.</summary>
    public List<SceneObject> rebuiltParents = [];

    public override void Refresh()
    {
        if (shopItem is null) return;
        var matches = Matches(purchasable);
        shopItem.purchasableOverride = null;
        var own = shopItem.GetPurchasable();
        var freeID = GameState.current.currentAirport?.freeGachaponID;
        if (own is { items: [{ components: [_, ..] } first, ..] } && !string.IsNullOrEmpty(freeID))
        {
            // The purchase system's own record is pointed at the free gachapon, so the pack draws it wherever it is bought.
            first.components![0] = freeID;
            shopItem.purchasableOverride = own;
            purchasable = own;
        }
        if (!matches)
        {
            foreach (var parent in rebuiltParents.Prepend(rewardWidgetParent).Append(guaranteedObject))
            {
                if (parent is null) continue;
                foreach (var child in parent.Children.ToList()) EngineObject.Destroy(child);
            }
            foreach (var component in oneTimeComponents) component?.Initialize(shopItem, this);
            foreach (var component in updatingComponents) component?.Initialize(shopItem, this);
        }
        guaranteedObject?.SetActive(GachaponData.instance.gachapons.GetValueOrDefault(freeID ?? string.Empty) is { } gachapon
            && GachaponUtility.HasGuaranteedRaritiesFromPull(gachapon, -1));
        base.Refresh();
    }

    /// <summary>The pull already names the airport's free gachapon; a tile without a pull to point counts as matching.</summary>
    private static bool Matches(Purchasable? purchasable)
    {
        if (purchasable?.items is not [{ components: [{ } first, ..] }, ..]) return true;
        return first == GameState.current.currentAirport?.freeGachaponID;
    }

    public override void OnPurchaseSuccessful(PurchaseResult result)
    {
        base.OnPurchaseSuccessful(result);
        if (shopItem is not null) shopItem.purchasableOverride = null;
    }
}
