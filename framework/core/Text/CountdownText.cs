namespace Vantor;

/// <summary>
/// A countdown's text, made again only when what it shows changes: the whole seconds left (cut down, as
/// a span's parts are), the text key, or the language. Timers are refreshed every frame; their texts
/// change once a second, and in between the same characters come back. They are written in place, so a new
/// second makes no string.
/// </summary>
public sealed class CountdownText
{
    private readonly NumberReplacer numbers = new();
    private readonly ILocalizer? localizer;
    private readonly ShownCharacters characters = new();
    private Shown written = Shown.None;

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

    private Shown Now(string key, TimeSpan left) =>
        new(left <= TimeSpan.Zero ? 0 : left.Ticks / TimeSpan.TicksPerSecond, key, Localizer.currentLocale);

    private readonly record struct Shown(long Seconds, string? Key, string? Locale)
    {
        public static readonly Shown None = new(long.MinValue, null, null);
    }
}
