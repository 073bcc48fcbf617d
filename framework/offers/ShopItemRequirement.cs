/*
 * Reads an item id, a scope and two optional flags once, then looks the item up again on each
 * check. The scope picks which system is asked, and the item found is then compared with the
 * wanted visibility. Saving writes the scope explicitly, even when it came from the default.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Holds while a shop item exists in the named scope and, when "visible" is given, while its
/// visibility equals it. "available" is kept and written back but not tested.
/// </summary>
[TypeActivatorID(TAG)]
public sealed class ShopItemRequirement : XmlRequirement
{
    public const string TAG = nameof(ShopItemRequirement);
    public const string ATTRIBUTE_ID = "id";
    public const string ATTRIBUTE_SCOPE = "scope";
    public const string ATTRIBUTE_AVAILABLE = "available";
    public const string ATTRIBUTE_VISIBLE = "visible";
    public const string SCOPE_GLOBAL = "global";
    public const string SCOPE_SHOP_SYSTEM = "ShopSystem";
    public const string SCOPE_OFFER_SERVICE = "OfferService";

    public readonly HashedString? shopItemID;
    public readonly bool? availability;
    public readonly bool? visibility;
    public readonly string scope;

    public ShopItemRequirement(XmlNode node) : base(node)
    {
        shopItemID = node.GetAttribute(ATTRIBUTE_ID, null);
        scope = node.GetAttribute(ATTRIBUTE_SCOPE, SCOPE_SHOP_SYSTEM)!;
        availability = ReadOptionalFlag(node, ATTRIBUTE_AVAILABLE);
        visibility = ReadOptionalFlag(node, ATTRIBUTE_VISIBLE);
    }

    public override bool isSatisfied
    {
        get
        {
            if (HashedString.IsNullOrEmpty(shopItemID) || FindItem() is not { } item) return false;
            // With no wanted visibility, finding the item is enough. With "visible" set to
            // "false", a visible item gives true == false, so the requirement is not met.
            return visibility is not { } wanted || item.IsVisible() == wanted;
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_ID, shopItemID?.originalString ?? string.Empty);
        element.SetAttribute(ATTRIBUTE_SCOPE, scope);
        if (availability is { } available) element.SetAttribute(ATTRIBUTE_AVAILABLE, OfferXml.FormatFlag(available));
        if (visibility is { } visible) element.SetAttribute(ATTRIBUTE_VISIBLE, OfferXml.FormatFlag(visible));
        return element;
    }

    /// <summary>
    /// An unrecognised scope or an absent system finds nothing, which the check reads as not met.
    /// </summary>
    private ShopItemModel? FindItem()
    {
        if (Is(SCOPE_GLOBAL)) return ShopSystem.exists ? ShopSystem.instance!.GetShopItemModel(shopItemID) : null;
        // The cast calls the provider interface's lookup; without it this would be the same call
        // as the global scope's.
        if (Is(SCOPE_SHOP_SYSTEM)) return ShopSystem.exists ? ((IShopItemProvider)ShopSystem.instance!).GetShopItemModel(shopItemID!) : null;
        if (Is(SCOPE_OFFER_SERVICE)) return OfferService.exists ? OfferService.instance!.GetShopItemModel(shopItemID!) : null;
        return null;
    }

    private bool Is(string name) => string.Equals(scope, name, StringComparison.InvariantCultureIgnoreCase);

    /// <summary>
    /// Null means no condition, which differs from false: missing or empty text gives null, "TRUE"
    /// gives true, and other text such as "yes" gives false.
    /// </summary>
    private static bool? ReadOptionalFlag(XmlNode node, string name) =>
        node.GetAttribute(name, null) is { Length: > 0 } text ? OfferXml.IsTrue(text) : null;
}
