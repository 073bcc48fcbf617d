using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Builds the shop item through which an offer shows in the shop. The id is the item's category, a
/// point and its name; the item is prepared before the steps (as a loaded item is) and again after
/// them, so what the steps set (rules, conditions, properties) takes effect.
/// </summary>
public sealed class ShopItemFactory : Factory<ShopItemModel>
{
    public const string TAG = "ShopItemFactory";

    public ShopItemFactory(Offer offer, XmlElement element) : base(offer, element)
    {
    }

    public override string tag => TAG;

    /// <summary>An id without a point names no category: the error reaches the caller, which skips the item.</summary>
    public override ShopItemModel CreateEmpty()
    {
        var parts = id.originalString.Split('.');
        if (parts.Length < 2)
            throw new FormatException($"[ShopItemFactory] The shop item id \"{id}\" is not a category, a point and a name");
        // Empty lists, so the steps that add to a list (time rules among them) work on a fresh item.
        var item = new ShopItemModel
        {
            category = parts[0],
            name = parts[1],
            timeWindowRules = [],
            conditions = [],
            externalShopItemRequirements = [],
            _properties = new InspectorDictionary(),
        };
        item.Prepare();
        return item;
    }

    public override ShopItemModel Construct()
    {
        var item = base.Construct();
        item.Prepare();
        return item;
    }
}
