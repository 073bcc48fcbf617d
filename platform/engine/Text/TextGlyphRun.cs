using System.Numerics;
using Engine.Mathematics;

namespace Engine.Text;

/// <summary>
/// A piece of one line drawn with one style. TopLeft is in the label's box (origin at its
/// bottom-left corner, y up). Font already carries the bold style (see FontStyles).
/// A null colour means the label's colour.
/// </summary>
public readonly record struct TextGlyphRun(
    string Text,
    Vector2 TopLeft,
    float Width,
    float Height,
    string? Font,
    float FontSize,
    bool Bold,
    Color? Color,
    int LinkIndex,
    int LineIndex,
    int FirstCharacterIndex);
