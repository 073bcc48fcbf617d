using System.Numerics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>One glyph as it is drawn: its atlas page, the glyph's place on it and on the surface, and its colour.</summary>
internal readonly record struct GlyphQuad(Texture2D Texture, Rectangle Source, Rectangle Dest, RaylibColor Color);

/// <summary>
/// Where the faces' glyphs go: to Raylib, or, while a capture list is set, into that list, so a frame's text
/// can be issued again later as the very glyph quads it drew (the frame benchmark's bare replay).
/// </summary>
internal static class GlyphOutput
{
    // Only the window's thread draws; a capture lasts one text call.
    private static List<GlyphQuad>? capture;

    public static void Draw(Texture2D texture, Rectangle source, Rectangle dest, RaylibColor color)
    {
        if (capture is null) Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        else capture.Add(new GlyphQuad(texture, source, dest, color));
    }

    /// <summary>Runs <paramref name="draw"/> with its glyphs added to <paramref name="into"/> instead of drawn.</summary>
    public static void Capture(List<GlyphQuad> into, Action draw)
    {
        capture = into;
        try { draw(); }
        finally { capture = null; }
    }
}
