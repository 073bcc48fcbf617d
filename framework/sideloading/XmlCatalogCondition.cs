using System.Xml;

namespace Vantor.Sideloading;

/// <summary>A condition under which a catalog or a reference applies, made from its element name.</summary>
public abstract class XmlCatalogCondition : ISerializableToXML
{
    private static TypeActivator<XmlCatalogCondition>? activator;

    public static TypeActivator<XmlCatalogCondition> typeActivator => activator ??= new TypeActivator<XmlCatalogCondition>();

    public abstract XmlNode ToXml(XmlDocument document);

    public abstract bool IsConditionMet();

    /// <summary>Never none: an element no class answers becomes a condition that is never met.</summary>
    public static XmlCatalogCondition CreateInstance(XmlNode node)
    {
        // Comments and text nodes go through the activator too: their names ("#comment") name no class.
        return typeActivator.CreateInstance(node.Name, node) ?? new InvalidCondition();
    }

    /// <summary>True for no conditions; otherwise every one is evaluated and all must hold.</summary>
    public static bool AreAllMet(List<XmlCatalogCondition>? conditions)
    {
        if (conditions is null || conditions.Count == 0) return true;
        var all = true;
        foreach (var condition in conditions)
            all &= condition.IsConditionMet();
        return all;
    }
}

/// <summary>Stands for an element no condition class could read; never met.</summary>
public sealed class InvalidCondition : XmlCatalogCondition
{
    public override XmlNode ToXml(XmlDocument document) => document.CreateElement("Invalid");

    public override bool IsConditionMet() => false;
}
