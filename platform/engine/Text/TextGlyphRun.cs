using System.Numerics;
using Engine.Mathematics;

namespace Engine.Text;

/// <summary>
/// A piece of one line drawn with one style. TopLeft is in the label's box (origin at its
/// bottom-left corner, y up). Font already carries the bold style (see FontStyles).
/// A null colour means the label's colour. Characters is a stretch of the laid-out text (a label's
/// own buffer, say), not a copy: runs compare by what they read.
/// </summary>
public readonly record struct TextGlyphRun(
    ReadOnlyMemory<char> Characters,
    Vector2 TopLeft,
    float Width,
    float Height,
    string? Font,
    float FontSize,
    bool Bold,
    Color? Color,
    int LinkIndex,
    int LineIndex,
    int FirstCharacterIndex)
{
    /// <summary>The run's characters as a string (the text itself when the run is a whole string).</summary>
    public string Text => Characters.ToString();

    public bool Equals(TextGlyphRun other) =>
        Characters.Span.SequenceEqual(other.Characters.Span) && TopLeft == other.TopLeft && Width.Equals(other.Width)
        && Height.Equals(other.Height) && Font == other.Font && FontSize.Equals(other.FontSize) && Bold == other.Bold
        && Nullable.Equals(Color, other.Color) && LinkIndex == other.LinkIndex && LineIndex == other.LineIndex
        && FirstCharacterIndex == other.FirstCharacterIndex;

    public override int GetHashCode() =>
        HashCode.Combine(string.GetHashCode(Characters.Span), TopLeft, Width, Height, Font, FontSize, LineIndex, FirstCharacterIndex);
}
