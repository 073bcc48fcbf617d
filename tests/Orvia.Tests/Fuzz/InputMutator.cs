using System.Globalization;
using System.Text;
using System.Xml;
using Newtonsoft.Json.Linq;

namespace Orvia.Tests.Fuzz;

/// <summary>
/// Damages a valid input the ways outside data arrives damaged: flipped bits, cut-off ends, values
/// of the wrong type, numbers beyond every range, NaN and infinities, deep nesting, lost members.
/// Driven by one seeded random source, so a failing case repeats exactly.
/// </summary>
public sealed class InputMutator(int seed)
{
    private readonly Random random = new(seed);

    public int Next(int bound) => random.Next(bound);

    /// <summary>A damaged copy of a JSON text: at the text level or in one token of its tree.</summary>
    public string MutateJson(string json)
    {
        switch (random.Next(10))
        {
            case 0:
                return Encoding.UTF8.GetString(FlipBits(Encoding.UTF8.GetBytes(json)));
            case 1:
                return json[..random.Next(json.Length)];
            default:
                var tree = JToken.Parse(json);
                var tokens = (tree is JContainer container ? container.DescendantsAndSelf() : [tree]).Where(t => t is JValue or JContainer { Parent: JProperty or JArray }).ToList();
                if (tokens.Count == 0) return json;
                var target = tokens[random.Next(tokens.Count)];
                var replacement = Replacement(target);
                if (target == tree) return replacement;
                if (replacement == Remove)
                {
                    if (target.Parent is JProperty property) property.Remove();
                    else target.Remove();
                    return tree.ToString(Newtonsoft.Json.Formatting.None);
                }
                // Written as text so that NaN, huge numbers and deep nesting reach the reader raw.
                const string marker = "\"__fuzz_marker__\"";
                target.Replace(new JValue("__fuzz_marker__"));
                return tree.ToString(Newtonsoft.Json.Formatting.None).Replace(marker, replacement);
        }
    }

    private const string Remove = "<remove>";

    private string Replacement(JToken target) => random.Next(16) switch
    {
        0 => "null",
        1 => "\"text\"",
        2 => "[]",
        3 => "{}",
        4 => "true",
        5 => "NaN",
        6 => random.Next(2) == 0 ? "Infinity" : "-Infinity",
        7 => "123456789012345678901234567890",
        8 => "-9223372036854775809",
        9 => "1e308",
        10 => "-1",
        11 => int.MaxValue.ToString(CultureInfo.InvariantCulture),
        12 => new string('[', 300) + new string(']', 300),
        13 => "[null,null]",
        14 => Remove,
        _ => target.Type == JTokenType.String ? "\"" + new string('x', 1000) + "\"" : "0.5",
    };

    /// <summary>
    /// A damaged copy of an XML text: flipped bits, a cut-off end, a document type with entities, an
    /// unknown or renamed element, an attribute made huge, odd or missing, or requirement blocks
    /// nested thousands deep.
    /// </summary>
    public string MutateXml(string xml)
    {
        switch (random.Next(10))
        {
            case 0:
                return Encoding.UTF8.GetString(FlipBits(Encoding.UTF8.GetBytes(xml)));
            case 1:
                return xml[..random.Next(xml.Length)];
            case 2:
                // An entity that would expand a thousandfold, or one naming an outside file.
                return random.Next(2) == 0
                    ? "<!DOCTYPE d [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>" + xml.Replace("id=\"", "id=\"&c;", StringComparison.Ordinal)
                    : "<!DOCTYPE d SYSTEM \"file:///etc/passwd\">" + xml;
        }
        var document = new XmlDocument { XmlResolver = null };
        document.LoadXml(xml);
        var elements = document.SelectNodes("//*")!.Cast<XmlElement>().ToList();
        var target = elements[random.Next(elements.Count)];
        switch (random.Next(6))
        {
            case 0:
                target.AppendChild(document.CreateElement(random.Next(2) == 0 ? "Surprise" : "Requirements"))!.AppendChild(document.CreateElement("NoSuchThing"));
                break;
            case 1:
            {
                // Renamed in letter case, or to another known element.
                string[] names = ["and", "OR", "Not", "Offer", "CachedOffer", "RemindAtRelative", "OffersCooldownRelative", "ScalablePurchasableFactory", target.Name.ToUpperInvariant()];
                var renamed = document.CreateElement(names[random.Next(names.Length)]);
                foreach (XmlAttribute attribute in target.Attributes) renamed.SetAttribute(attribute.Name, attribute.Value);
                while (target.FirstChild is { } child) renamed.AppendChild(child);
                if (target.ParentNode is XmlDocument) return renamed.OuterXml;
                target.ParentNode!.ReplaceChild(renamed, target);
                break;
            }
            case 2 when target.Attributes.Count > 0:
                target.Attributes[random.Next(target.Attributes.Count)].Value = OddValue();
                break;
            case 3 when target.Attributes.Count > 0:
                target.Attributes.RemoveAt(random.Next(target.Attributes.Count));
                break;
            case 4:
            {
                // Written as text: the document checks each appended child against all its ancestors, which
                // made building the chain node by node take most of a case's time.
                var depth = 1 + random.Next(20_000);
                target.AppendChild(document.CreateElement(NestingMarker));
                return document.OuterXml.Replace("<" + NestingMarker + " />", NestedRequirements(depth), StringComparison.Ordinal);
            }
            default:
                target.SetAttribute(oddAttributes[random.Next(oddAttributes.Length)], OddValue());
                break;
        }
        return document.OuterXml;
    }

    private const string NestingMarker = "fuzz-nesting-marker";

    /// <summary>A requirements element holding <paramref name="depth"/> blocks each inside the one before, as the document writes them.</summary>
    private static string NestedRequirements(int depth)
    {
        static string Block(int i) => i % 3 == 0 ? "And" : i % 3 == 1 ? "Or" : "Not";
        var text = new StringBuilder("<Requirements>", depth * 12);
        for (var i = 0; i < depth - 1; i++) text.Append('<').Append(Block(i)).Append('>');
        text.Append('<').Append(Block(depth - 1)).Append(" />");
        for (var i = depth - 2; i >= 0; i--) text.Append("</").Append(Block(i)).Append('>');
        return text.Append("</Requirements>").ToString();
    }

    private static readonly string[] oddAttributes = ["time", "target", "firstEval", "op", "lhsValue", "min", "cascadeBehaviour", "resource"];

    private string OddValue() => random.Next(12) switch
    {
        0 => "",
        1 => "99999999.00:00:00",
        2 => "10675199.02:48:05",
        3 => "-10675199.02:48:05",
        4 => "12/31/9999 23:59:59",
        5 => "01/01/0001 00:00:00",
        6 => "1e308",
        7 => "NaN",
        8 => "-1",
        9 => "\"/><Requirements><Or /></Requirements><x a=\"",
        10 => new string('9', 400),
        _ => "StaticData/../../../etc/passwd",
    };

    /// <summary>A damaged copy of binary data: flipped bits, a cut, a forged length or a repeated stretch.</summary>
    public byte[] MutateBytes(byte[] data)
    {
        var copy = (byte[])data.Clone();
        switch (random.Next(4))
        {
            case 0:
                return FlipBits(copy);
            case 1:
                return copy[..random.Next(copy.Length)];
            case 2:
            {
                // A chunk length or image size field overwritten with something large.
                var at = random.Next(Math.Max(1, copy.Length - 4));
                byte[] large = [0x7F, 0xFF, (byte)random.Next(256), (byte)random.Next(256)];
                large.AsSpan(0, Math.Min(4, copy.Length - at)).CopyTo(copy.AsSpan(at));
                return copy;
            }
            default:
            {
                var start = random.Next(copy.Length);
                var length = random.Next(copy.Length - start);
                return [.. copy[..start], .. copy.AsSpan(start, length), .. copy[start..]];
            }
        }
    }

    private byte[] FlipBits(byte[] data)
    {
        if (data.Length == 0) return data;
        var flips = 1 + random.Next(4);
        for (var i = 0; i < flips; i++) data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
        return data;
    }
}
