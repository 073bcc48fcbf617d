using System.Globalization;
using System.Text;

namespace Vantor;

/// <summary>Localised texts by key, number formatting in the current culture and number shortening.</summary>
public interface ILocalizer
{
    CultureInfo? currentCultureInfo { get; }

    /// <summary>The culture name ("en-US"), or null before a language is loaded.</summary>
    string? currentLocale { get; }

    /// <summary>The two-letter language code ("en"), or null before a language is loaded.</summary>
    string? currentLanguage { get; }

    IEnumerable<HashedString> localizationKeys { get; }

    bool ContainsKey(HashedString key);

    string FormatNumber(int number, string format);

    string FormatNumber(float number, string format);

    string FormatNumber(double number, string format);

    string FormatNumber(decimal number, string format);

    /// <summary>The raw text of a key; a missing key gives the key between asterisks.</summary>
    string this[HashedString key] { get; }

    string Localize(HashedString key, params ITextFormatter[] textFormatters);

    /// <summary>As <see cref="Localize(HashedString, ITextFormatter[])"/> with one formatter; an implementation may spare the array.</summary>
    string Localize(HashedString key, ITextFormatter textFormatter) => Localize(key, [textFormatter]);

    /// <summary>As <see cref="Localize(HashedString, ITextFormatter[])"/> with two formatters, in order.</summary>
    string Localize(HashedString key, ITextFormatter first, ITextFormatter second) => Localize(key, [first, second]);

    /// <summary>Appends <see cref="Localize(HashedString, ITextFormatter)"/>'s text; an implementation may make no string.</summary>
    void AppendLocalized(HashedString key, ITextFormatter textFormatter, StringBuilder output) => output.Append(Localize(key, textFormatter));

    /// <summary>Appends <see cref="Localize(HashedString, ITextFormatter, ITextFormatter)"/>'s text; an implementation may make no string.</summary>
    void AppendLocalized(HashedString key, ITextFormatter first, ITextFormatter second, StringBuilder output) => output.Append(Localize(key, first, second));

    string FormatText(string text, params ITextFormatter[] textFormatters);

    void ShortenNumber(double number, out double shortenedNumber, out string? numberName);
}
