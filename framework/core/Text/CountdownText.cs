namespace Vantor;

/// <summary>
/// A countdown's text, made again only when what it shows changes: the whole seconds left (cut down, as
/// a span's parts are), the text key, or the language. Timers are refreshed every frame; their texts
/// change once a second, and in between the same text comes back. <see cref="Write"/> hands back the
/// characters, written in place, so a new second makes no string; <see cref="For"/> hands back a string,
/// keeping the ones already made (up to <see cref="KeptTexts"/>, per language), so a countdown that runs
/// through the same seconds again, as a repeating cycle's does, makes no new one.
/// </summary>
public sealed class CountdownText
{
    private readonly NumberReplacer numbers = new();
    private readonly ILocalizer? localizer;
    private readonly ShownCharacters characters = new();
    private Shown written = Shown.None, madeText = Shown.None;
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
    /// The characters of the key with the span's "totalDays" … "seconds" numbers; a negative span shows as
    /// zero. They stay valid until the next call.
    /// </summary>
    public ReadOnlySpan<char> Write(string key, TimeSpan left)
    {
        var now = Now(key, left);
        if (now.Equals(written)) return characters.Span;
        numbers.AddDefaultTimeSpanKeys(TimeSpan.FromSeconds(now.Seconds));
        characters.Localize(Localizer, key, numbers);
        written = now;
        return characters.Span;
    }

    /// <summary>The text of <see cref="Write"/>'s characters as a string.</summary>
    public string For(string key, TimeSpan left)
    {
        var now = Now(key, left);
        if (now.Equals(madeText)) return text;
        if (!string.Equals(now.Locale, keptLocale, StringComparison.Ordinal))
        {
            kept.Clear();
            keptLocale = now.Locale;
        }
        var format = Localizer[key];
        if (!kept.TryGetValue((format, now.Seconds), out var made))
        {
            // Sized for all it may keep at its first text, not grown step by step while the countdown runs.
            if (kept.Count == 0) kept.EnsureCapacity(KeptTexts);
            made = new string(Write(key, left));
            if (kept.Count < KeptTexts) kept[(format, now.Seconds)] = made;
        }
        text = made;
        madeText = now;
        return text;
    }

    private Shown Now(string key, TimeSpan left) =>
        new(left <= TimeSpan.Zero ? 0 : left.Ticks / TimeSpan.TicksPerSecond, key, Localizer.currentLocale);

    private readonly record struct Shown(long Seconds, string? Key, string? Locale)
    {
        public static readonly Shown None = new(long.MinValue, null, null);
    }
}
