using System.Text;

namespace Vantor;

/// <summary>
/// A text's characters in an array its owner keeps, written again from a builder: a text that changes
/// often (a timer's each second, a balance's each figure) reaches its label without a string.
/// </summary>
internal sealed class ShownCharacters
{
    private char[] characters = new char[32];
    private int length;

    public ReadOnlySpan<char> Span => characters.AsSpan(0, length);

    /// <summary>Takes the builder's characters, growing the array when they do not fit (never shrinking it).</summary>
    public void CopyFrom(StringBuilder builder)
    {
        if (characters.Length < builder.Length) characters = new char[Math.Max(builder.Length, characters.Length * 2)];
        builder.CopyTo(0, characters, 0, builder.Length);
        length = builder.Length;
    }
}
