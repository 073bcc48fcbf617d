namespace Vantor;

/// <summary>
/// A text's characters in an array its owner keeps, written again in place: a text that changes often
/// (a timer's each second, a balance's each figure) reaches its label without a string.
/// </summary>
internal sealed class ShownCharacters
{
    private char[] characters = new char[32];
    private int length;

    public ReadOnlySpan<char> Span => characters.AsSpan(0, length);

    /// <summary>
    /// Writes the key localised through the formatters, in order, and hands back the characters; the array
    /// grows when they do not fit, never shrinks.
    /// </summary>
    public ReadOnlySpan<char> Localize(ILocalizer localizer, HashedString key, ITextFormatter first, ITextFormatter? second = null)
    {
        var output = TextTools.GetOrCreateStringBuffer();
        try
        {
            if (second is null) localizer.AppendLocalized(key, first, output);
            else localizer.AppendLocalized(key, first, second, output);
            if (characters.Length < output.Length) characters = new char[Math.Max(output.Length, characters.Length * 2)];
            output.CopyTo(0, characters, 0, output.Length);
            length = output.Length;
        }
        finally
        {
            TextTools.ReturnStringBuffer(output);
        }
        return Span;
    }
}
