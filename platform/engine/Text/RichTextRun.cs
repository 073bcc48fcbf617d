using Engine.Mathematics;

namespace Engine.Text;

/// <summary>
/// A stretch of visible text with one style. Null colour and size mean "the label's own".
/// Start indexes the plain text; LinkIndex is -1 outside links.
/// </summary>
public readonly record struct RichTextRun(
    string Text,
    int Start,
    bool Bold,
    Color? Color,
    float? Size,
    int LinkIndex)
{
    public int End => Start + Text.Length;
}
