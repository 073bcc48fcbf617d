using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// The shared part of the steps that copy from a record of the static data named by "id": they write
/// back their own element name with that id, and a source that is missing changes nothing.
/// </summary>
public abstract class CopyFromStep<T, TSource> : FactoryStep<T>
    where TSource : class
{
    public const string ATTRIBUTE_ID = "id";

    protected readonly HashedString? sourceID;

    protected CopyFromStep(XmlElement element) : base(element)
    {
        if (OfferXml.Attribute(element, ATTRIBUTE_ID) is { } text) sourceID = text;
    }

    public override T RunStep(T obj)
    {
        if (!HashedString.IsNullOrEmpty(sourceID) && FindSource(sourceID!) is { } source) Copy(source, obj);
        return obj;
    }

    /// <summary>The static record with that id; none without the system that holds it.</summary>
    protected abstract TSource? FindSource(HashedString id);

    public abstract void Copy(TSource source, T destination);

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(GetType().Name);
        element.SetAttribute(ATTRIBUTE_ID, sourceID?.originalString ?? string.Empty);
        return element;
    }
}
