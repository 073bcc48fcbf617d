using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The table of the current language, its culture, and the formatting every shown text goes through:
/// look-up by key, the default formatters ("[key]" references), number formatting and shortening.
/// </summary>
public class Localizer : ILocalizer
{
    public const string MESSAGE_LANGUAGE_LOADED = "languageLoaded";
    public const string PARAM_LOCALE = "locale";
    public const string PARAM_LOCALIZER = "localizer";

    private const string MissingKeyFormat = "*{0}*";

    public CultureInfo? currentCultureInfo { get; private set; }

    /// <summary>Formatters applied before the caller's.</summary>
    public List<ITextFormatter> defaultTextFormatters;

    /// <summary>The named powers of ten, sorted by ascending <see cref="NumberNameEntry.log10"/>.</summary>
    public List<NumberNameEntry> numberNameEntries = new();

    public TestMode testMode = TestMode.normal;

    public Dictionary<HashedString, string> localizationLookup = new();

    public Localizer()
    {
        defaultTextFormatters = [new LocalizationReferenceReplacer(this)];
    }

    public string? currentLocale => currentCultureInfo?.Name;

    /// <summary>
    /// The locale's language subtag ("en" of "en-US"), read from the name: without the runtime's culture
    /// data (the game runs with invariant globalization) every culture's own two-letter name reads "iv".
    /// </summary>
    public string? currentLanguage => currentCultureInfo?.Name is { } name ? name.Split('-')[0] : null;

    public IEnumerable<HashedString> localizationKeys => localizationLookup.Keys;

    public bool ContainsKey(HashedString key) => localizationLookup.ContainsKey(key);

    public string FormatNumber(int number, string format) => number.ToString(format, FormattingCulture);

    public string FormatNumber(float number, string format) => number.ToString(format, FormattingCulture);

    public string FormatNumber(double number, string format) => number.ToString(format, FormattingCulture);

    public string FormatNumber(decimal number, string format) => number.ToString(format, FormattingCulture);

    private CultureInfo FormattingCulture => currentCultureInfo ?? CultureInfo.CurrentCulture;

    public string this[HashedString key]
    {
        get
        {
            if (testMode == TestMode.empty) return "";
            if (testMode != TestMode.localizationKeys && localizationLookup.TryGetValue(key, out var text)) return text;
            return string.Format(CultureInfo.InvariantCulture, MissingKeyFormat, key);
        }
    }

    public string Localize(HashedString key, params ITextFormatter[] textFormatters) => FormatText(this[key], textFormatters);

    // One or two formatters, the common calls, without the params array a call would make: texts are
    // formatted again at every change of their numbers (a timer's each second).
    public string Localize(HashedString key, ITextFormatter textFormatter) => textFormatter.FormatText(WithDefaults(key));

    public string Localize(HashedString key, ITextFormatter first, ITextFormatter second) =>
        second.FormatText(first.FormatText(WithDefaults(key)));

    public void AppendLocalized(HashedString key, ITextFormatter textFormatter, StringBuilder output) =>
        textFormatter.AppendFormatted(WithDefaults(key), output);

    public void AppendLocalized(HashedString key, ITextFormatter first, ITextFormatter second, StringBuilder output) =>
        TextTools.AppendFormatted(WithDefaults(key), first, second, output);

    // The keys' texts through the default formatters, each with the text it was made from: a timer's or a
    // balance's text is formatted again at every change of its numbers, its key's references are not. Made
    // again when the key's text is replaced, and all of them when the table, the test mode or the default
    // formatters change (a language loaded again is a new table).
    private readonly Dictionary<HashedString, (string? Source, string Text)> withDefaults = new();
    private Dictionary<HashedString, string>? withDefaultsTable;
    private TestMode withDefaultsMode;
    private int withDefaultsFormatters;
    private const int MaxWithDefaults = 4096;

    private string WithDefaults(HashedString key)
    {
        lock (withDefaults)
        {
            if (!ReferenceEquals(withDefaultsTable, localizationLookup) || withDefaultsMode != testMode || withDefaultsFormatters != defaultTextFormatters.Count)
            {
                withDefaults.Clear();
                (withDefaultsTable, withDefaultsMode, withDefaultsFormatters) = (localizationLookup, testMode, defaultTextFormatters.Count);
            }
            string? source = null;
            if (testMode == TestMode.normal) localizationLookup.TryGetValue(key, out source);
            if (withDefaults.TryGetValue(key, out var kept) && ReferenceEquals(kept.Source, source)) return kept.Text;

            var text = this[key];
            foreach (var formatter in defaultTextFormatters) text = formatter.FormatText(text);
            if (withDefaults.Count >= MaxWithDefaults) withDefaults.Clear();
            withDefaults[key] = (source, text);
            return text;
        }
    }

    public string FormatText(string text, params ITextFormatter[] textFormatters)
    {
        foreach (var formatter in defaultTextFormatters) text = formatter.FormatText(text);
        foreach (var formatter in textFormatters) text = formatter.FormatText(text);
        return text;
    }

    /// <summary>
    /// Divides a positive number by the largest named power of ten not above it; the name is null when
    /// no entry applies. Rounding is left to the caller.
    /// </summary>
    public void ShortenNumber(double number, out double shortenedNumber, out string? numberName)
    {
        shortenedNumber = number;
        numberName = null;
        if (!(number > 0)) return;

        var exponent = double.IsPositiveInfinity(number) ? int.MinValue : DecimalExponent(number);
        NumberNameEntry? taken = null;
        foreach (var entry in numberNameEntries)
        {
            if (entry.log10 > exponent) break;
            taken = entry;
        }
        if (taken is null || (taken.log10 == 0 && taken.name is null)) return;

        numberName = taken.name;
        shortenedNumber = number / Math.Pow(10, taken.log10);
    }

    /// <summary>
    /// The power of ten at or below the number. The logarithm can land a hair below a whole power (a power
    /// that a double does not hold exactly), which would leave a thousand of the name below; it is checked
    /// against the power itself.
    /// </summary>
    private static int DecimalExponent(double number)
    {
        var exponent = (int)Math.Floor(Math.Log10(number));
        if (Math.Pow(10, exponent + 1) <= number) return exponent + 1;
        if (Math.Pow(10, exponent) > number) return exponent - 1;
        return exponent;
    }

    /// <summary>Installs a language: its culture and its whole table, then announces it.</summary>
    public void LoadLanguage(string locale, Dictionary<HashedString, string> localizationLookup)
    {
        currentCultureInfo = LanguageCulture(locale);
        this.localizationLookup = localizationLookup;
        var parameters = new SmartDictionary
        {
            [PARAM_LOCALE] = currentCultureInfo.Name,
            [PARAM_LOCALIZER] = this,
        };
        Messenger.Dispatch(MESSAGE_LANGUAGE_LOADED, parameters);
    }

    /// <summary>
    /// The language's culture. Without the runtime's culture data (invariant globalization) it carries the
    /// invariant culture's formats, which write numbers as English does except for infinity ("Infinity"
    /// against "∞"): that one is set here so a shown number reads the same either way, and a shipped
    /// language gets its own separators (<see cref="LanguageNumberFormats"/>). Any other language would
    /// lose its own separators, so that is logged.
    /// </summary>
    private static CultureInfo LanguageCulture(string locale)
    {
        var culture = new CultureInfo(locale, useUserOverride: false);
        if (culture.Name.Length == 0 || culture.TwoLetterISOLanguageName != CultureInfo.InvariantCulture.TwoLetterISOLanguageName) return culture;

        culture.NumberFormat.PositiveInfinitySymbol = "∞";
        culture.NumberFormat.NegativeInfinitySymbol = "-∞";
        if (!LanguageNumberFormats.TryApply(culture.Name.Split('-')[0], culture.NumberFormat))
            Log.Warning($"[Localizer] The runtime has no culture data: \"{locale}\" numbers are written as in English");
        return culture;
    }

    /// <summary>
    /// Reads "key=value" lines: lines without "=" are skipped, the key is everything before the first "="
    /// exactly as written, the value everything after it, unescaped; a later key replaces an earlier one.
    /// </summary>
    public static void ParseLocalizationAsINI(string lines, Dictionary<HashedString, string> languageData)
    {
        foreach (var line in lines.Split(["\r\n", "\n"], StringSplitOptions.None))
        {
            var equals = line.IndexOf('=');
            if (equals < 0) continue;
            languageData[new HashedString(line[..equals])] = UnescapeString(line[(equals + 1)..]);
        }
    }

    /// <summary>Backslash-n becomes a line feed, then a doubled backslash becomes one.</summary>
    public static string UnescapeString(string text) => text.Replace("\\n", "\n").Replace("\\\\", "\\");

    /// <summary>The inverse of <see cref="UnescapeString"/> for tools that write language files.</summary>
    public static string EscapeString(string text) => text.Replace("\\", "\\\\").Replace("\n", "\\n");
}
