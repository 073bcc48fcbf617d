using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text metrics as the active backend draws them; labels lay out text through this.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text (no wrapping) in engine units.</summary>
    Vector2 MeasureText(string text, string? font, float fontSize);

    /// <summary>The same for a stretch of a longer text; a backend that reads spans measures it without a copy.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, string? font, float fontSize) => MeasureText(text.ToString(), font, fontSize);

    /// <summary>Distance between the tops of two consecutive lines.</summary>
    float LineHeight(string? font, float fontSize);
}
