using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// What the engine draws through. Every coordinate is in engine space (logical units, y up,
/// origin at the bottom-left of the screen); a backend converts to its own space only here.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>Logical size of the drawing surface.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Restricts drawing to the intersection of this and any enclosing clip.</summary>
    void PushClip(Rect rect);

    void PopClip();

    void DrawRect(Rect rect, Color color);

    void DrawRoundedRect(Rect rect, float cornerRadius, Color color);

    void DrawRectOutline(Rect rect, float thickness, Color color);

    void DrawGradient(Rect rect, Color from, Color to, GradientDirection direction);

    /// <summary>Draws the source region of a texture (in texture pixels, y down from its top row) into dest.</summary>
    void DrawTexture(Texture texture, Rect source, Rect dest, Color tint);

    /// <summary>Draws one line of text with its top-left corner at topLeft.</summary>
    void DrawText(string text, Vector2 topLeft, string? font, float fontSize, Color color);

    /// <summary>The same for characters that are not a string of their own (a label's buffer, a stretch of a line).</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, string? font, float fontSize, Color color) =>
        DrawText(text.ToString(), topLeft, font, fontSize, color);

    /// <summary>Clears the whole stencil to 0.</summary>
    void ClearStencil();

    /// <summary>
    /// Until <see cref="EndStencilWrite"/>, draws write <paramref name="value"/> (0..255) into the stencil
    /// wherever their pixels are not transparent, and draw no colour.
    /// </summary>
    void BeginStencilWrite(int value);

    void EndStencilWrite();

    /// <summary>
    /// Until <see cref="EndStencilTest"/>, draws show only where the stencil equals
    /// <paramref name="reference"/>, or, inverted, only where it differs.
    /// </summary>
    void BeginStencilTest(int reference, bool inverted);

    void EndStencilTest();
}
