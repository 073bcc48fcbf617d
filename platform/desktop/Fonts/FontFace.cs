using System.Numerics;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>
/// One face of a font chain: which code points it has, how far each advances and how to draw it.
/// Sizes are pixels of line height; positions are in surface space (y down), with the pen on the baseline.
/// </summary>
internal abstract class FontFace : IDisposable
{
    /// <summary>Where the face came from, for logs: a file path or "built-in".</summary>
    public abstract string Source { get; }

    public abstract bool Covers(int codePoint);

    /// <summary>The em square as a share of the line height; null when the face does not say.</summary>
    public virtual float? EmRatio => null;

    public abstract float Advance(int codePoint, float fontSize);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public abstract float Ascent(float fontSize);

    /// <summary>Notes that a code point will be drawn at this size, so the next atlas bake includes it.</summary>
    public virtual void Request(int codePoint, float fontSize) { }

    /// <summary>Draws a glyph; false when the face could not provide it (drawn as a missing glyph then).</summary>
    public abstract bool DrawGlyph(int codePoint, Vector2 pen, float fontSize, RaylibColor color);

    public virtual void Dispose() { }
}
