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

    /// <summary>Decimal units, as stores show download sizes; a non-empty download is never "0".</summary>
    public static string Format(double bytes)
    {
        var culture = CultureInfo.InvariantCulture;
        if (bytes < 1000) return bytes <= 0 ? "0 KB" : "1 KB";
        if (bytes < 1_000_000) return Math.Ceiling(bytes / 1000).ToString("0", culture) + " KB";
        if (bytes < 1_000_000_000) return (bytes / 1_000_000).ToString("0.#", culture) + " MB";
        return (bytes / 1_000_000_000).ToString("0.##", culture) + " GB";
    }
}
