/*
 * Draws text from Raylib's default bitmap font through the FontFace contract. TryCreate reads the
 * font's glyph records once into a dictionary keyed by code point, and the coverage, advance and
 * drawing methods then work from that dictionary. Metrics are stored in bitmap pixels and scaled
 * by fontSize / BaseSize on each call.
 */
using System.Numerics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>
/// Raylib's own bitmap font, the last face of every chain: it needs no file, covers ASCII and
/// Latin-1, and belongs to Raylib (never unloaded here). Its glyphs are spaced one bitmap pixel apart.
/// </summary>
internal sealed class BuiltInFace : FontFace
{
    /// <summary>
    /// Share of the line height above the baseline: a 20-pixel line has its baseline 16 pixels
    /// below its top.
    /// </summary>
    private const float AscentRatio = 0.8f;

    private readonly Font font;
    private readonly Dictionary<int, (Rectangle Source, float OffsetX, float OffsetY, float Advance)> glyphs;

    private BuiltInFace(Font font, Dictionary<int, (Rectangle, float, float, float)> glyphs)
    {
        this.font = font;
        this.glyphs = glyphs;
    }

    public override string Source => "built-in";

    /// <summary>The built-in font once a window exists; null before.</summary>
    public static unsafe BuiltInFace? TryCreate()
    {
        var font = Raylib.GetFontDefault();
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        var glyphs = new Dictionary<int, (Rectangle, float, float, float)>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            // A glyph with no advance of its own takes its width plus left offset. With the extra
            // pixel added below, a width of 5 and offset 0 store 6, which at twice the base size
            // advances 12.
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width + info.OffsetX;
            glyphs[info.Value] = (rec, info.OffsetX, info.OffsetY, advance + 1f);
        }
        return new BuiltInFace(font, glyphs);
    }

    public override bool Covers(int codePoint) => glyphs.ContainsKey(codePoint);

    public override float Advance(int codePoint, float fontSize) =>
        glyphs.TryGetValue(codePoint, out var glyph) ? glyph.Advance * fontSize / font.BaseSize : 0f;

    public override float Ascent(float fontSize) => AscentRatio * fontSize;

    public override bool DrawGlyph(int codePoint, Vector2 pen, float fontSize, RaylibColor color)
    {
        if (!glyphs.TryGetValue(codePoint, out var glyph)) return false;
        // An empty glyph has nothing to draw but still counts as provided, so the caller does not
        // treat it as missing.
        if (glyph.Source.Width <= 0f || glyph.Source.Height <= 0f) return true;
        var scale = fontSize / font.BaseSize;
        var top = pen.Y - Ascent(fontSize);
        // The position is rounded to whole pixels, while the size keeps its exact scale.
        var dest = new Rectangle(
            MathF.Round(pen.X + glyph.OffsetX * scale),
            MathF.Round(top + glyph.OffsetY * scale),
            glyph.Source.Width * scale,
            glyph.Source.Height * scale);
        GlyphOutput.Draw(font.Texture, glyph.Source, dest, color);
        return true;
    }
}
