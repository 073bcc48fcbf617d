using System.Buffers;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Sets a key's localised text on a label as characters: written through a pooled builder into a pooled
/// array the label copies, so a badge's count or a price that changes makes no string.
/// </summary>
public static class LocalizedLabelText
{
    /// <summary>The key through the formatters, in order, shown by the label; nothing without a live component.</summary>
    public static void SetLocalized(this AnyTextLabel? label, HashedString key, ITextFormatter first, ITextFormatter? second = null)
    {
        if (!label) return;
        var characters = Localize(key, first, second, out var length);
        try
        {
            label!.SetText(characters.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(characters);
        }
    }

    /// <summary>The key through the formatters, in order, shown by the label; nothing without a live label.</summary>
    public static void SetLocalized(this Label? label, HashedString key, ITextFormatter first, ITextFormatter? second = null)
    {
        if (label is null || !label.IsAlive) return;
        var characters = Localize(key, first, second, out var length);
        try
        {
            label.SetText(characters.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(characters);
        }
    }

    private static char[] Localize(HashedString key, ITextFormatter first, ITextFormatter? second, out int length)
    {
        var output = TextTools.GetOrCreateStringBuffer();
        try
        {
            if (second is null) LocalizationSystem.localizer.AppendLocalized(key, first, output);
            else LocalizationSystem.localizer.AppendLocalized(key, first, second, output);
            length = output.Length;
            var characters = ArrayPool<char>.Shared.Rent(Math.Max(length, 1));
            output.CopyTo(0, characters, 0, length);
            return characters;
        }
        finally
        {
            TextTools.ReturnStringBuffer(output);
        }
    }
}
