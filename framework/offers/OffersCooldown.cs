using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Keeps offers of a category (every category when empty) from being given for a while after the
/// offer holding it. The end is fixed the first time the check or the save reaches it.
/// </summary>
public abstract class OffersCooldown : ISerializableToXML
{
    public const string ATTRIBUTE_TIME = "time";
    public const string ATTRIBUTE_TARGET = "target";
    public const string ATTRIBUTE_CATEGORY = "category";

    public readonly HashedString? category;

    /// <summary>Missing or unreadable lengths read as zero.</summary>
    public readonly TimeSpan duration;

    protected OffersCooldown(XmlNode node)
    {
        category = node.GetAttribute(ATTRIBUTE_CATEGORY, null);
        duration = OfferXml.ParseSpanOrZero(node.GetAttribute(ATTRIBUTE_TIME, null));
    }

    protected abstract string tag { get; }

    public abstract bool isActive { get; }

    public abstract TimeSpan timeUntilInactive { get; }

    /// <summary>The end as text; writing fixes it when it can be fixed.</summary>
    protected abstract string FormatTarget();

    public virtual XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(tag);
        element.SetAttribute(ATTRIBUTE_TIME, OfferXml.FormatSpan(duration));
        element.SetAttribute(ATTRIBUTE_TARGET, FormatTarget());
        if (!HashedString.IsNullOrEmpty(category)) element.SetAttribute(ATTRIBUTE_CATEGORY, category!.originalString);
        return element;
    }

    /// <summary>True when the cooldown applies to an offer of these categories.</summary>
    public bool Covers(IEnumerable<HashedString> categories) =>
        HashedString.IsNullOrEmpty(category) || categories.Contains(category!);
}
