using System.Globalization;
using System.Text;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// Numbers for download texts: a tag with format=bytes is written as a size a player reads at a glance
/// ("840 KB", "12.5 MB"); any other tag is written as usual.
/// </summary>
public sealed class ByteSizeReplacer : NumberReplacer
{
    public const string BytesFormat = "bytes";

    private readonly SmartDictionary properties = new();

    public override void AddReplacement(string tagInsideText, StringBuilder output)
    {
        TextTools.ParseTagProperties(properties, tagInsideText);
        var key = GetKey(properties);
        if (properties.GetValue<string?>(PropertyFormat, null) == BytesFormat && key is not null && ContainsKey(key))
        {
            output.Append(Format(GetNumber(key)));
            return;
        }
        base.AddReplacement(tagInsideText, output);
    }

    /// <summary>Between a size and its unit: a no-break space, so a wrapped text never leaves the unit alone on a line.</summary>
    public const char UnitSpace = '\u00A0';

    /// <summary>Decimal units, as stores show download sizes; a non-empty download is never "0".</summary>
    public static string Format(double bytes)
    {
        var culture = CultureInfo.InvariantCulture;
        if (bytes < 1000) return (bytes <= 0 ? "0" : "1") + UnitSpace + "KB";
        if (bytes < 1_000_000) return Math.Ceiling(bytes / 1000).ToString("0", culture) + UnitSpace + "KB";
        if (bytes < 1_000_000_000) return (bytes / 1_000_000).ToString("0.#", culture) + UnitSpace + "MB";
        return (bytes / 1_000_000_000).ToString("0.##", culture) + UnitSpace + "GB";
    }
}
