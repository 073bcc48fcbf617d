/*
 * Computes text size from character count, font size and whether the font counts as bold, so no
 * font data is needed.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// A fixed-pitch metric for headless runs and tests: 0.6 × size per character (0.65 × bold),
/// lines 1.2 × size apart.
/// </summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.6f;
    public const float BoldCharacterWidth = 0.65f;
    public const float LineHeightFactor = 1.2f;

    public static readonly SimpleTextMeasurer Instance = new();

    public Vector2 MeasureText(string text, string? font, float fontSize) => MeasureText(text.AsSpan(), font, fontSize);

    public Vector2 MeasureText(ReadOnlySpan<char> text, string? font, float fontSize)
    {
        var perCharacter = FontStyles.IsBold(font) ? BoldCharacterWidth : CharacterWidth;
        // At size 20, "Play" is 4 × 0.6 × 20 = 48 wide and 24 high; empty text has no width but
        // keeps the line height.
        return new Vector2(text.Length * perCharacter * fontSize, LineHeight(font, fontSize));
    }

    public float LineHeight(string? font, float fontSize) => LineHeightFactor * fontSize;
}
