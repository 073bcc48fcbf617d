/*
 * Appends the tag read from its element to the tags of a purchasable or a scalable template. It
 * adds to the list already there, so a ClearTags step that runs later removes it again.
 */
using System.Xml;

namespace Vantor.Offers;

/// <summary>Adds a tag (duplicates kept); also a step of the scalable factory.</summary>
[TypeActivatorID("Tag")]
public sealed class TagStep : FactoryStep<Purchasable>, IFactoryStep<ScalablePurchasableTemplate>
{
    public const string ATTRIBUTE_TAG = "tag";

    public HashedString? tag;

    public TagStep(XmlElement element) : base(element)
    {
        // The conversion to HashedString runs only for a value that is present; without the
        // attribute the tag stays null.
        if (OfferXml.Attribute(element, ATTRIBUTE_TAG) is { } text) tag = text;
    }

    public override Purchasable RunStep(Purchasable obj)
    {
        obj.tags.Add(tag!);
        return obj;
    }

    public ScalablePurchasableTemplate RunStep(ScalablePurchasableTemplate obj)
    {
        obj.Tags.Add(tag!);
        return obj;
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement("Tag");
        element.SetAttribute(ATTRIBUTE_TAG, tag?.originalString ?? string.Empty);
        return element;
    }
}
