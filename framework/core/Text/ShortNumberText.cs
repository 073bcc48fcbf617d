namespace Vantor;

/// <summary>
/// The kept characters of a key that shows one or two numbers shortened (a power's name such as "K" and at
/// most <see cref="Decimals"/> decimals, cut down as the short-number tags cut them; a number below the
/// first name as a whole number where the tags say "floorWithoutSuffix"). Such texts are set
/// at every wallet change, while what they show changes far less often: the kept characters are handed
/// back while each number shortens to the same name and shown decimals, under the same key and language.
/// They are written in place, so a new figure reaches its label without a string.
/// </summary>
public sealed class ShortNumberText
{
    private readonly ILocalizer? localizer;
    private (string? Name, double Shown) first, second;
    private string? key, locale;
    private readonly ShownCharacters characters = new();
    private bool written;

    /// <param name="decimals">The most decimals the key's tags show of a shortened number.</param>
    /// <param name="wholeWithoutName">The key's tags show a number without a power's name floored.</param>
    public ShortNumberText(int decimals, bool wholeWithoutName = false, ILocalizer? localizer = null)
    {
        Decimals = Math.Max(0, decimals);
        WholeWithoutName = wholeWithoutName;
        this.localizer = localizer;
    }

    public int Decimals { get; }

    public bool WholeWithoutName { get; }

    private ILocalizer Localizer => localizer ?? LocalizationSystem.localizer;

    /// <summary>
    /// The key's text through the formatters (whose numbers the caller has set to these), written again in
    /// place only when it would show otherwise than the characters kept: a new figure makes no string. The
    /// characters stay valid until the next call.
    /// </summary>
    public ReadOnlySpan<char> Write(string key, double first, double second, ITextFormatter formatter, ITextFormatter? then = null)
    {
        if (written && Shows(key, first, second)) return characters.Span;
        characters.Localize(Localizer, key, formatter, then);
        Remember(key, first, second);
        written = true;
        return characters.Span;
    }

    private bool Shows(string key, double first, double second)
    {
        if (!string.Equals(key, this.key, StringComparison.Ordinal)) return false;
        var localizer = Localizer;
        if (!string.Equals(localizer.currentLocale, locale, StringComparison.Ordinal)) return false;
        return Shown(localizer, first) == this.first && Shown(localizer, second) == this.second;
    }

    private void Remember(string key, double first, double second)
    {
        var localizer = Localizer;
        (this.key, locale) = (key, localizer.currentLocale);
        (this.first, this.second) = (Shown(localizer, first), Shown(localizer, second));
    }

    private (string? Name, double Shown) Shown(ILocalizer localizer, double number)
    {
        localizer.ShortenNumber(number, out var shortened, out var name);
        var scaled = name is null && WholeWithoutName ? Math.Floor(shortened) : shortened * Math.Pow(10, Decimals);
        // Not a number never equals itself, so such a figure is formatted each time; past the range where
        // every whole number is exact the shortened figure is compared as it is.
        if (!(Math.Abs(scaled) < 1e15)) return (name, shortened);
        return (name, Math.Truncate(scaled));
    }
}
