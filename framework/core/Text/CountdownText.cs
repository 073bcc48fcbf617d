namespace Vantor;

/// <summary>
/// A countdown's text, made again only when what it shows changes: the whole seconds left (cut down, as
/// a span's parts are), the text key, or the language. Timers are refreshed every frame; their texts
/// change once a second, and in between the same string comes back.
/// </summary>
public sealed class CountdownText
{
    private readonly NumberReplacer numbers = new();
    private readonly ILocalizer? localizer;
    private long shownSeconds = long.MinValue;
    private string? shownKey;
    private string? shownLocale;
    private string text = "";

    public CountdownText()
    {
    }

    /// <summary>A countdown localised through the given localizer instead of the process's one.</summary>
    public CountdownText(ILocalizer localizer) => this.localizer = localizer;

    private ILocalizer Localizer => localizer ?? LocalizationSystem.localizer;

    /// <summary>
    /// The text of the key with the span's "totalDays" … "seconds" numbers; a negative span shows as zero.
    /// </summary>
    public string For(string key, TimeSpan left)
    {
        var seconds = left <= TimeSpan.Zero ? 0 : left.Ticks / TimeSpan.TicksPerSecond;
        var localizer = Localizer;
        var locale = localizer.currentLocale;
        if (seconds == shownSeconds && string.Equals(key, shownKey, StringComparison.Ordinal) && string.Equals(locale, shownLocale, StringComparison.Ordinal))
            return text;
        numbers.AddDefaultTimeSpanKeys(TimeSpan.FromSeconds(seconds));
        text = localizer.Localize(key, numbers);
        (shownSeconds, shownKey, shownLocale) = (seconds, key, locale);
        return text;
    }
}
