namespace Vantor;

/// <summary>
/// The properties of the tags one formatter has read, parsed once per tag text. A formatter meets the
/// same few tags again at every change of its numbers (a timer's each second, a balance's each event);
/// parsing splits the tag into new strings and keys every time, copying the kept pairs does not.
/// </summary>
public sealed class ParsedTags
{
    // Tag texts come from the game's own texts; the bound only keeps a formatter fed unusual texts small.
    private const int MaxTags = 64;

    private readonly Dictionary<string, KeyValuePair<HashedString, object?>[]> parsed = new(StringComparer.Ordinal);

    /// <summary>Fills <paramref name="properties"/> as <see cref="TextTools.ParseTagProperties(SmartDictionary, string)"/> does.</summary>
    public void Fill(SmartDictionary properties, string tagInsideText)
    {
        if (!parsed.TryGetValue(tagInsideText, out var pairs))
        {
            TextTools.ParseTagProperties(properties, tagInsideText);
            if (parsed.Count >= MaxTags) parsed.Clear();
            parsed[tagInsideText] = [.. properties];
            return;
        }
        properties.Clear();
        foreach (var (key, value) in pairs) properties[key] = value;
    }
}
