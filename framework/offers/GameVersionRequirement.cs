using System.Xml;

namespace Vantor.Offers;

/// <summary>
/// Holds while the game's version lies in a range. A bound compares component by component, and a
/// missing component ranks below any present one, so "1.2" is below "1.2.0".
/// </summary>
[TypeActivatorID(TAG)]
public sealed class GameVersionRequirement : XmlRequirement
{
    public const string TAG = nameof(GameVersionRequirement);
    public const string ATTRIBUTE_MIN = "min";
    public const string ATTRIBUTE_MAX = "max";

    public readonly Version? minVersion;
    public readonly Version? maxVersion;

    public GameVersionRequirement(XmlNode node) : base(node)
    {
        minVersion = Parse(node.GetAttribute(ATTRIBUTE_MIN, null));
        maxVersion = Parse(node.GetAttribute(ATTRIBUTE_MAX, null));
    }

    public override bool isSatisfied
    {
        get
        {
            if (Parse(VantorInfo.gameVersion) is not { } current) return false;
            return (minVersion is null || current >= minVersion) && (maxVersion is null || current <= maxVersion);
        }
    }

    public override XmlNode ToXml(XmlDocument document)
    {
        var element = document.CreateElement(TAG);
        if (minVersion is not null) element.SetAttribute(ATTRIBUTE_MIN, minVersion.ToString());
        if (maxVersion is not null) element.SetAttribute(ATTRIBUTE_MAX, maxVersion.ToString());
        return element;
    }

    /// <summary>Two to four non-negative components; anything else is no bound.</summary>
    private static Version? Parse(string? text) => Version.TryParse(text, out var version) ? version : null;
}
