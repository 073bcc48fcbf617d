/*
 * Builds one requirement at construction from the id of another shop item and the visibility that
 * item must have. Each run adds the requirement to the shop item, and ToXml turns it back into the
 * same two attributes.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Shows the shop item only while another item's visibility is the one required ("isVisible" exactly "true").</summary>
[TypeActivatorID("ShopItemCondition")]
public sealed class ExternalShopItemRequirementStep : FactoryStep<ShopItemModel>
{
    public readonly ExternalShopItemRequirement requirement;

    /// <summary>
    /// A missing "isVisible", or a value such as "True" or "1", requires the other item to be not
    /// visible.
    /// </summary>
    public ExternalShopItemRequirementStep(XmlElement element) : base(element) =>
        requirement = new ExternalShopItemRequirement(
            OfferXml.Attribute(element, "id"),
            OfferXml.Attribute(element, "isVisible") == "true"
                ? ExternalShopItemRequirement.Visibility.isVisible
                : ExternalShopItemRequirement.Visibility.isNotVisible);

    public override ShopItemModel RunStep(ShopItemModel obj)
    {
        // The list is created when missing, so the step does not depend on how the item was
        // prepared.
        obj.externalShopItemRequirements ??= [];
        obj.externalShopItemRequirements.Add(requirement);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("ShopItemCondition");
        element.SetAttribute("id", requirement.shopItemID ?? string.Empty);
        element.SetAttribute("isVisible", OfferXml.Format(requirement.requiredVisibility == ExternalShopItemRequirement.Visibility.isVisible));
        return element;
    }
}
