namespace Vantor;

/// <summary>
/// A countdown's text, made again only when what it shows changes: the whole seconds left (cut down, as
/// a span's parts are), the text key, or the language. Timers are refreshed every frame; their texts
/// change once a second, and in between the same string comes back. The texts already shown are kept
/// (up to <see cref="KeptTexts"/>, per language), so a countdown that runs through the same seconds
/// again, as a repeating cycle's does, makes no new string.
/// </summary>
public sealed class CountdownText
{
    private readonly NumberReplacer numbers = new();
    private readonly ILocalizer? localizer;
    private long shownSeconds = long.MinValue;
    private string? shownKey;
    private string? shownLocale;
    private string text = "";

    /// <summary>The most texts kept for reuse: a cycle of up to two minutes shown in seconds.</summary>
    public const int KeptTexts = 128;

    // By the key's text as the language reads it, so a language's texts loaded again are not shown stale.
    private readonly Dictionary<(string Format, long Seconds), string> kept = [];
    private string? keptLocale;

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
        if (!string.Equals(locale, keptLocale, StringComparison.Ordinal))
        {
            kept.Clear();
            keptLocale = locale;
        }
        var format = localizer[key];
        if (!kept.TryGetValue((format, seconds), out var made))
        {
            // Sized for all it may keep at its first text, not grown step by step while the countdown runs.
            if (kept.Count == 0) kept.EnsureCapacity(KeptTexts);
            numbers.AddDefaultTimeSpanKeys(TimeSpan.FromSeconds(seconds));
            made = localizer.Localize(key, numbers);
            if (kept.Count < KeptTexts) kept[(format, seconds)] = made;
        }
        text = made;
        (shownSeconds, shownKey, shownLocale) = (seconds, key, locale);
        return text;
    }
}
