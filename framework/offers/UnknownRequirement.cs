using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Stands in for a requirement element nobody recognises. It is never met, so an offer that asks for
/// something this build cannot check is never given, rather than given without the check.
/// </summary>
public sealed class UnknownRequirement : XmlRequirement
{
    public const string TAG = nameof(UnknownRequirement);

    public UnknownRequirement()
    {
    }

    public UnknownRequirement(XmlNode node) : base(node)
    {
    }

    public override bool isSatisfied => false;

    public override XmlNode ToXml(XmlDocument document) => document.CreateElement(TAG);
}
