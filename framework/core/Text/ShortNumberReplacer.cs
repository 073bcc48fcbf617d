/*
 * Finds short-number tags in a text and writes each one as a localised template filled with a
 * shortened number. Callers store numbers by name, then format a text; the scanner in TextTools
 * passes accepted tags to AddReplacement, which parses the properties, looks up the number and
 * asks the localizer to shorten it. The nested template formatter then fills the localised text,
 * taking the figure directly and other names from the shared TextReplacer. Property and template
 * state is reused from one tag to the next, so each tag must be fully written before the next is
 * read.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Vantor;

/// <summary>
/// Replaces &lt;shortnumber key=…&gt; tags by a localised template ("shortened_number" by default)
/// filled with the number divided by its named power of ten, the name and a separating space.
/// </summary>
public class ShortNumberReplacer : ITextFormatter, IEnumerable<KeyValuePair<string, double>>
{
    public const string DefaultLocalizationKey = "shortened_number";
    public const string DefaultDestinationNumberKey = "number";
    public const string DefaultDestinationNameKey = "numberName";
    public const string DefaultDestinationSpaceKey = "numberSpace";

    public static readonly HashedString PropertySourceNumberKey = "key";
    public static readonly HashedString PropertyLocalizationKey = "locKey";
    public static readonly HashedString PropertyDestinationNumberKey = "destNumber";
    public static readonly HashedString PropertyDestinationNameKey = "destNameKey";
    public static readonly HashedString PropertyDestinationSpaceKey = "destSpaceKey";
    public static readonly HashedString PropertyFloorWithoutSuffix = "floorWithoutSuffix";

    private const string TagName = "shortnumber";
    private const string UnknownNumber = "?";

    /// <summary>Shared by every short-number replacer; its entries are overwritten per token and never cleared.</summary>
    public static readonly NumberReplacer NumberReplacer = new();

    /// <summary>Shared by every short-number replacer; its entries are overwritten per token and never cleared.</summary>
    public static readonly TextReplacer TextReplacer = new();

    public static readonly SmartDictionary DefaultProperties = new()
    {
        [NumberReplacer.PropertyTruncateDecimals] = 2,
        [NumberReplacer.PropertyFormat] = "0.00",
    };

    public char ReplacementPrefix = '<';
    public char ReplacementSuffix = '>';

    /// <summary>
    /// Holds the properties of the tag being replaced; the template keeps a reference to this same
    /// object, not a copy.
    /// </summary>
    protected readonly SmartDictionary _tagProperties = new();

    private readonly ParsedTags parsedTags = new();

    private readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
    private readonly ILocalizer? localizerOverride;

    public ShortNumberReplacer()
    {
    }

    /// <summary>A replacer that shortens and localises through the given localizer instead of the process's one.</summary>
    public ShortNumberReplacer(ILocalizer localizer)
    {
        localizerOverride = localizer;
    }

    /// <summary>
    /// Resolved at each use, so without an override a replaced process localizer takes effect from
    /// the next tag.
    /// </summary>
    private ILocalizer Localizer => localizerOverride ?? LocalizationSystem.localizer;

    /// <summary>
    /// Serves both as the prefix that selects tags and as the fallback property naming the number,
    /// so an override changes both.
    /// </summary>
    public virtual string tag => TagName;

    public virtual CultureInfo currentCulture => CultureInfo.InvariantCulture;

    public double this[string key]
    {
        // Throws for a name that was not stored, whereas a tag with such a name shows "?".
        get => values[key];
        set => values[key] = value;
    }

    /// <summary>
    /// Throws if the name already exists; the indexer overwrites instead.
    /// </summary>
    public void Add(string key, double value) => values.Add(key, value);

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();

    public bool ContainsKey(string key) => values.ContainsKey(key);

    public virtual string FormatText(string input) =>
        TextTools.FindAndReplaceTokens(input, ReplacementPrefix, ReplacementSuffix, addReplacement ??= AddReplacement, canUseTag ??= CanUseTag);

    public virtual void AppendFormatted(ReadOnlySpan<char> input, StringBuilder output) =>
        TextTools.AppendReplacingTokens(input, output, ReplacementPrefix, ReplacementSuffix, addReplacement ??= AddReplacement, canUseTag ??= CanUseTag);

    // Made once: a method group is a new delegate at every use, and texts are formatted every frame.
    private TextTools.TokenFound? addReplacement;
    private TextTools.CanUseToken? canUseTag;

    /// <summary>
    /// Ignores case and tests only the start, because the token also carries its properties. A
    /// rejected token is left in the text as written.
    /// </summary>
    private bool CanUseTag(ref string token) => token.StartsWith(tag, StringComparison.InvariantCultureIgnoreCase);

    private void AddReplacement(ref string token, StringBuilder output)
    {
        // Fill clears the previous tag's properties first. It must run before the defaults are
        // added, so that the cached pairs hold only what the tag itself says.
        parsedTags.Fill(_tagProperties, token);
        foreach (var (key, value) in DefaultProperties)
        {
            // The tag's own value wins; a default only fills a gap.
            if (!_tagProperties.ContainsKey(key)) _tagProperties[key] = value;
        }

        var source = _tagProperties.GetValue<string?>(PropertySourceNumberKey, null);
        // Allows the short form: "shortnumber=gold" has no "key" property, so the name "gold" is
        // read from the property called like the tag.
        if (string.IsNullOrEmpty(source)) source = _tagProperties.GetValue<string?>(tag, null);
        if (string.IsNullOrEmpty(source) || !values.TryGetValue(source, out var number))
        {
            output.Append(UnknownNumber);
            return;
        }

        var templateKey = ReadText(PropertyLocalizationKey, DefaultLocalizationKey);
        var numberDestination = ReadText(PropertyDestinationNumberKey, DefaultDestinationNumberKey);
        var nameDestination = ReadText(PropertyDestinationNameKey, DefaultDestinationNameKey);
        var spaceDestination = ReadText(PropertyDestinationSpaceKey, DefaultDestinationSpaceKey);

        var localizer = Localizer;
        localizer.ShortenNumber(number, out var shortened, out var name);
        // Only a number without a power's name is floored, so 999.7 becomes 999 while a named 1.5
        // keeps its decimals.
        if (name is null && _tagProperties.GetValue(PropertyFloorWithoutSuffix, false)) shortened = Math.Floor(shortened);

        TextReplacer[nameDestination] = name ?? "";
        // The space depends on the name, so a template can join number, space and name without
        // leaving a trailing blank. If 1500 shortens to 1.5 and "K", the space is " "; if 12 gets
        // no name, both are empty.
        TextReplacer[spaceDestination] = name is null ? "" : " ";
        NumberReplacer[numberDestination] = shortened;
        template.Fill(numberDestination, shortened, _tagProperties);

        // The template formatter runs first, then NumberReplacer, so both must be filled before
        // this call.
        localizer.AppendLocalized(templateKey, template, NumberReplacer, output);
    }

    private readonly ShortenedTemplate template = new();

    /// <summary>
    /// The template's "{name}" tokens: the number's destination by the shortened figure, written as the
    /// tag's properties say straight into the text, any other name as <see cref="TextReplacer"/> has it.
    /// </summary>
    private sealed class ShortenedTemplate : ITextFormatter
    {
        private string numberDestination = DefaultDestinationNumberKey;
        private double shortened;
        private SmartDictionary properties = new();
        private TextTools.TokenFound? replace;

        public void Fill(string numberDestination, double shortened, SmartDictionary properties) =>
            (this.numberDestination, this.shortened, this.properties) = (numberDestination, shortened, properties);

        public string FormatText(string input) =>
            TextTools.FindAndReplaceTokens(input, TextReplacer.replacementPrefix, TextReplacer.replacementSuffix, replace ??= Replace, null);

        public void AppendFormatted(ReadOnlySpan<char> input, StringBuilder output) =>
            TextTools.AppendReplacingTokens(input, output, TextReplacer.replacementPrefix, TextReplacer.replacementSuffix, replace ??= Replace, null);

        private void Replace(ref string token, StringBuilder output)
        {
            // Tested before the shared texts, so the figure wins over a text stored under the same
            // name. An empty token goes to TextReplacer, which writes it back with its braces.
            if (token.Length > 0 && string.Equals(token, numberDestination, StringComparison.Ordinal))
                NumberReplacer.AppendFormatted(output, shortened, properties, CultureInfo.InvariantCulture);
            else
                TextReplacer.AppendReplacement(token, output);
        }
    }

    /// <summary>
    /// An empty value counts as absent: "locKey=" still selects the default template.
    /// </summary>
    private string ReadText(HashedString property, string fallback)
    {
        var text = _tagProperties.GetValue<string?>(property, null);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    public IEnumerator<KeyValuePair<string, double>> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
