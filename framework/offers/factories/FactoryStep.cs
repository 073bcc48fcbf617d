using System.Xml;

namespace Vantor.Offers;

/// <summary>One step of a factory, created from its XML element by the factory's step activator.</summary>
[ImportableType(ImportableTypeMethod.typeOnly)]
public abstract class FactoryStep<T> : IFactoryStep<T>
{
    /// <summary>The base reads nothing; each step reads its own attributes.</summary>
    protected FactoryStep(XmlElement element)
    {
    }

    public Offer offer { get; set; } = null!;

    public abstract T RunStep(T obj);

    public abstract XmlNode ToXml(XmlDocument document);

    /// <summary>Runs the steps in order, each on what the one before answered.</summary>
    public static T Run(T initialObj, IEnumerable<IFactoryStep<T>> steps)
    {
        var obj = initialObj;
        foreach (var step in steps) obj = step.RunStep(obj);
        return obj;
    }
}
