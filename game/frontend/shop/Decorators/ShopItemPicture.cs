using Engine.Mathematics;
using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// A tile's picture, painted once from what the item sells: its first reward, or for a bundle the ad
/// remover's roundel when it holds one and a gift box otherwise.
/// </summary>
public class ShopItemPicture : ShopItemComponent
{
    public const string ARG_AIRCRAFT_ID = "aircraftID";

    public SceneObject? holder;
    public bool showWholeBundle;

    public override void Initialize(ShopItemModel shopItem, ShopItemView view)
    {
        base.Initialize(shopItem, view);
        if (holder is null) return;
        var items = view.purchasable?.items ?? [];
        Awardable? reward = items.Count > 0 ? items[0] : null;
        if (showWholeBundle)
        {
            var remover = items.FindIndex(i => i.kind == nameof(Orvia.Economy.AwardableKind.adRemover));
            reward = remover >= 0 ? items[remover] : items.Count > 1 ? null : reward;
        }
        var top = OrviaUITools.ParseColor(shopItem.properties?.GetValue<string?>(ShopItemTint.ARG_COLOR_TOP, null));
        ShopItemArt.Draw(holder, reward, top == Color.Clear ? Color.FromBytes(200, 130, 60) : top, shopItem.properties?.GetValue<string?>(ARG_AIRCRAFT_ID, null));
    }

    public override void Refresh()
    {
    }
}
