using System.Numerics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>
/// Measures and draws one line of text through a font chain. Both walk the same per-face
/// segments and advances, so what layout measured is exactly what is drawn. Runs every frame for
/// every label, so it allocates nothing: segments go into a reused buffer and runes are walked in place.
/// </summary>
internal static class TextPainter
{
    /// <summary>A character no face has: an empty box of this width, so it is visible and never crashes.</summary>
    public const float MissingAdvance = 0.6f;

    /// <summary>Only fonts with no usable face at all fall back to this baseline.</summary>
    private const float DefaultAscent = 0.8f;

    [ThreadStatic] private static List<TextSegment>? segmentBuffer;

    public static float Measure(FontChain chain, ReadOnlySpan<char> text, float fontSize)
    {
        var segments = Segments(chain, text);
        var width = 0f;
        foreach (var segment in segments)
        {
            var face = segment.Face == FontChain.Missing ? null : chain.Faces[segment.Face];
            var size = chain.SizeFor(segment.Face, fontSize);
            var end = segment.Start + segment.Length;
            for (var i = segment.Start; i < end;)
            {
                var rune = FontChain.NextRune(text, i, out var length);
                i += length;
                if (FontChain.IsInvisible(rune)) continue;
                if (face is null)
                {
                    width += MissingAdvance * fontSize;
                    continue;
                }
                face.Request(rune.Value, size);
                width += face.Advance(rune.Value, size);
            }
        }
        return width;
    }

    /// <param name="topLeft">The line's top-left corner in surface space (y down).</param>
    public static void Draw(FontChain chain, ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RaylibColor color)
    {
        var segments = Segments(chain, text);
        // Every new character of the line joins the next atlas bake before any glyph is drawn,
        // so a line of new text costs one rebuild per face, not one per character.
        foreach (var segment in segments)
        {
            if (segment.Face == FontChain.Missing) continue;
            var face = chain.Faces[segment.Face];
            var size = chain.SizeFor(segment.Face, fontSize);
            var end = segment.Start + segment.Length;
            for (var i = segment.Start; i < end;)
            {
                face.Request(FontChain.NextRune(text, i, out var length).Value, size);
                i += length;
            }
        }

        var baseline = MathF.Round(topLeft.Y + (chain.Primary?.Ascent(fontSize) ?? DefaultAscent * fontSize));
        var penX = topLeft.X;
        foreach (var segment in segments)
        {
            var face = segment.Face == FontChain.Missing ? null : chain.Faces[segment.Face];
            var size = chain.SizeFor(segment.Face, fontSize);
            var end = segment.Start + segment.Length;
            for (var i = segment.Start; i < end;)
            {
                var rune = FontChain.NextRune(text, i, out var length);
                i += length;
                if (FontChain.IsInvisible(rune)) continue;
                if (face is null || !face.DrawGlyph(rune.Value, new Vector2(penX, baseline), size, color))
                    DrawMissing(penX, baseline, fontSize, color);
                penX += face is null ? MissingAdvance * fontSize : face.Advance(rune.Value, size);
            }
        }
    }

    private static List<TextSegment> Segments(FontChain chain, ReadOnlySpan<char> text)
    {
        var segments = segmentBuffer ??= new List<TextSegment>(8);
        chain.Split(text, segments);
        return segments;
    }

    private static void DrawMissing(float x, float baseline, float fontSize, RaylibColor color)
    {
        var box = new Rectangle(x + 0.1f * fontSize, baseline - 0.7f * fontSize, 0.4f * fontSize, 0.7f * fontSize);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, fontSize / 14f), color);
    }
}
