using System.Xml;

namespace Vantor.Offers;

/// <summary>A cascade's candidate kept in its own text asset, filled in by replacements.</summary>
public sealed class CachedOffer : ISerializableToXML
{
    public const string TAG = nameof(CachedOffer);
    public const string ATTRIBUTE_RESOURCE = "resource";

    public readonly string? resourcePath;
    public readonly List<Replacement> replacements = [];

    public CachedOffer(string? resourcePath) => this.resourcePath = resourcePath;

    public CachedOffer(XmlNode node)
    {
        resourcePath = node.GetAttribute(ATTRIBUTE_RESOURCE, null);
        foreach (XmlNode child in node.ChildNodes)
            if (child is XmlElement && OfferXml.NameIs(child, Replacement.TAG)) replacements.Add(new Replacement(child));
    }

    /// <summary>
    /// The offer of the text asset with its replacements applied, or none when there is no path, no
    /// asset loader, no such asset or no "Offer" element in it. A text that does not parse is an error
    /// for the caller.
    /// </summary>
    public Offer? GetOffer()
    {
        if (string.IsNullOrEmpty(resourcePath) || !AssetLoader.exists) return null;
        if (AssetLoader.instance!.LoadAsset<TextAsset>(resourcePath) is not { text.Length: > 0 } asset) return null;
        return XmlSerializer.DeserializeObject<Offer>(ApplyReplacements(asset.text), Offer.TAG);
    }

    /// <summary>
    /// Fills the placeholders in one pass; where two replacements name the same placeholder the first one's value
    /// stands, as it did when each was applied in turn, and no filled value is filled again.
    /// </summary>
    public string ApplyReplacements(string text)
    {
        var values = new Dictionary<string, string>();
        foreach (var replacement in replacements)
            foreach (var (name, value) in replacement.replacements) values.TryAdd(name, value);
        return Replacement.Fill(text, values);
    }

    public XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        element.SetAttribute(ATTRIBUTE_RESOURCE, resourcePath ?? string.Empty);
        XmlSerializer.SerializeObjects(element, replacements);
        return element;
    }
}
