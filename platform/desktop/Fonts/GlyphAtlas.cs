using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Fonts;

/// <summary>Where a glyph sits in an atlas, and where its box sits from the pen on the baseline, in atlas pixels.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float OffsetX, float OffsetY);

/// <summary>A Raylib font texture baked from one file at one pixel size with a chosen set of code points.</summary>
internal sealed class GlyphAtlas : IDisposable
{
    private readonly Font font;
    private readonly Dictionary<int, AtlasGlyph> glyphs;

    private GlyphAtlas(Font font, Dictionary<int, AtlasGlyph> glyphs, int size)
    {
        this.font = font;
        this.glyphs = glyphs;
        Size = size;
    }

    public int Size { get; }

    public Texture2D Texture => font.Texture;

    /// <param name="baselineFromTop">Where Raylib puts the baseline below the glyph box origin, at this size.</param>
    public static unsafe GlyphAtlas? Load(string path, int size, int[] codePoints, int baselineFromTop)
    {
        // Tall accents and CJK glyphs make Raylib warn on every bake; they are drawn correctly anyway.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path, size, codePoints, codePoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"[GlyphAtlas] Could not bake {codePoints.Length} glyphs of {path} at {size}px");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

        var padding = font.GlyphPadding;
        var glyphs = new Dictionary<int, AtlasGlyph>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            // Sample the blank padding around the glyph too, so filtering fades its edges cleanly.
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            glyphs[info.Value] = new AtlasGlyph(source, info.OffsetX - padding, info.OffsetY - baselineFromTop - padding);
        }
        return new GlyphAtlas(font, glyphs, size);
    }

    public bool TryGet(int codePoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codePoint, out glyph);

    public void Dispose() => Raylib.UnloadFont(font);
}
