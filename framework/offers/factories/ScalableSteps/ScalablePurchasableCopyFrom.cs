using System.Xml;
using Engine.Scenes;

namespace Vantor.Offers;

/// <summary>The shared part of the steps that copy from a scalable template of the static data; a missing one changes nothing.</summary>
public abstract class ScalablePurchasableCopyFrom : FactoryStep<ScalablePurchasableTemplate>
{
    public const string ATTRIBUTE_ID = "id";

    public HashedString? PurchasableId;

    protected ScalablePurchasableCopyFrom(XmlElement element) : base(element)
    {
        if (OfferXml.Attribute(element, ATTRIBUTE_ID) is { } text) PurchasableId = text;
    }

    protected abstract string elementName { get; }

    public override ScalablePurchasableTemplate RunStep(ScalablePurchasableTemplate obj)
    {
        if (EngineObject.IsLive(PurchaseSystem.instance) && PurchaseSystem.instance!.GetScalablePurchasableTemplate(PurchasableId) is { } source)
            Copy(source, obj);
        return obj;
    }

    public abstract void Copy(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination);

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(elementName);
        element.SetAttribute(ATTRIBUTE_ID, PurchasableId?.originalString ?? string.Empty);
        return element;
    }

    protected static void CopyCost(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination)
    {
        destination.PriceListId = source.PriceListId;
        destination.BelowMinimumPriceFallbackId = source.BelowMinimumPriceFallbackId;
        destination.AboveMaximumPriceFallbackId = source.AboveMaximumPriceFallbackId;
    }

    protected static void CopyItems(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination) =>
        destination.Items = [.. source.Items];

    protected static void CopyGeneral(ScalablePurchasableTemplate source, ScalablePurchasableTemplate destination) =>
        destination.Tags = [.. source.Tags];
}
