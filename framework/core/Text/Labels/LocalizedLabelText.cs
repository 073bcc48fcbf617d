using Engine.UI;

namespace Vantor;

/// <summary>
/// Sets a key's localised text on a label as characters, written in place and copied by the label: a
/// badge's count or a price that changes makes no string.
/// </summary>
public static class LocalizedLabelText
{
    // Per thread, as formatting runs on workers too; the label copies the characters before the next use.
    [ThreadStatic] private static ShownCharacters? scratch;

    /// <summary>The key through the formatters, in order, shown by the label; nothing without a live component.</summary>
    public static void SetLocalized(this AnyTextLabel? label, HashedString key, ITextFormatter first, ITextFormatter? second = null)
    {
        if (label) label!.SetText(Localize(key, first, second));
    }

    /// <summary>The key through the formatters, in order, shown by the label; nothing without a live label.</summary>
    public static void SetLocalized(this Label? label, HashedString key, ITextFormatter first, ITextFormatter? second = null)
    {
        if (label is not null && label.IsAlive) label.SetText(Localize(key, first, second));
    }

    private static ReadOnlySpan<char> Localize(HashedString key, ITextFormatter first, ITextFormatter? second) =>
        (scratch ??= new ShownCharacters()).Localize(LocalizationSystem.localizer, key, first, second);
}
