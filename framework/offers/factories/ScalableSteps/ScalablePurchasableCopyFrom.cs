/*
 * Looks up the source template by id in the purchase system and gives subclasses helpers, which
 * their Copy methods combine to choose the parts to take. The helpers overwrite and do not merge,
 * so what earlier steps put in a copied part is lost.
 */
using System.Xml;
using Engine.Scenes;

namespace Vantor.Offers;

/// <summary>The shared part of the steps that copy from a scalable template of the static data; a missing one changes nothing.</summary>
public abstract class ScalablePurchasableCopyFrom : CopyFromStep<ScalablePurchasableTemplate, ScalablePurchasableTemplate>
{
    protected ScalablePurchasableCopyFrom(XmlElement element) : base(element)
    {
    }

    public HashedString? PurchasableId => sourceID;

    /// <summary>
    /// Gives null, meaning no source, while the purchase system is not live.
    /// </summary>
    protected override ScalablePurchasableTemplate? FindSource(HashedString id) =>
        EngineObject.IsLive(PurchaseSystem.instance) ? PurchaseSystem.instance!.GetScalablePurchasableTemplate(id) : null;

    /// <summary>
    /// The fallbacks move together with their price list; a null in the source overwrites too.
    /// </summary>
    protected static void CopyCost(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination)
    {
        destination.PriceListId = source.PriceListId;
        destination.BelowMinimumPriceFallbackId = source.BelowMinimumPriceFallbackId;
        destination.AboveMaximumPriceFallbackId = source.AboveMaximumPriceFallbackId;
    }

    /// <summary>
    /// The list is new, so later steps that add to it do not change the static template's list.
    /// </summary>
    protected static void CopyItems(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination) =>
        destination.Items = [.. source.Items];

    protected static void CopyGeneral(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination) =>
        destination.Tags = [.. source.Tags];
}
