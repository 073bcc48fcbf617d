using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Fonts;

/// <summary>Where a glyph sits in an atlas, and where its box sits from the pen on the baseline, in atlas pixels.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float OffsetX, float OffsetY);

/// <summary>
/// Glyph images of one file at one pixel size, rasterised by Raylib and packed here into one
/// grey-and-alpha image. Raylib's own atlas packing sizes the image for many small glyphs and silently
/// drops glyphs when there are few large ones, so packing is done by <see cref="ShelfPacker"/> instead.
/// The image stays in memory: it reaches the GPU as part of a shared <see cref="GlyphPage"/>.
/// </summary>
internal sealed class GlyphAtlas
{
    // Blank texels around each glyph, so filtering at a reduced size never picks up a neighbour.
    private const int Padding = 2;

    private readonly Dictionary<int, AtlasGlyph> glyphs;

    internal GlyphAtlas(byte[] pixels, int width, int height, Dictionary<int, AtlasGlyph> glyphs, int size)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        this.glyphs = glyphs;
        Size = size;
    }

    public int Size { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Grey and alpha per texel, top row first: white, with each glyph's coverage as alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>The page the atlas is drawn from and where its top-left corner sits there; set by <see cref="GlyphPages"/>.</summary>
    public GlyphPage? Page { get; internal set; }

    public int PageX { get; internal set; }

    public int PageY { get; internal set; }

    /// <param name="baselineFromTop">Where Raylib puts the baseline below the glyph box origin, at this size.</param>
    public static unsafe GlyphAtlas? Load(string path, int size, int[] codePoints, int baselineFromTop)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[GlyphAtlas] Could not read font {path}: {exception.Message}");
            return null;
        }

        GlyphInfo* infos;
        // Tall accents and CJK glyphs make Raylib warn on every bake; they are drawn correctly anyway.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* bytes = data)
        fixed (int* points = codePoints)
        {
            infos = Raylib.LoadFontData(bytes, data.Length, size, points, codePoints.Length, FontType.Default);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (infos is null)
        {
            Log.Error($"[GlyphAtlas] Could not rasterise {codePoints.Length} glyphs of {path} at {size}px");
            return null;
        }

        try
        {
            return Pack(infos, codePoints.Length, size, baselineFromTop, path);
        }
        finally
        {
            Raylib.UnloadFontData(infos, codePoints.Length);
        }
    }

    public bool TryGet(int codePoint, out AtlasGlyph glyph) => glyphs.TryGetValue(codePoint, out glyph);

    private static unsafe GlyphAtlas? Pack(GlyphInfo* infos, int count, int size, int baselineFromTop, string path)
    {
        var inked = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            var image = infos[i].Image;
            // Spaces come back as blank colour images; they need no texels.
            if (image.Data is not null && image.Width > 0 && image.Height > 0 && image.Format == PixelFormat.UncompressedGrayscale)
                inked.Add(i);
        }
        var packed = ShelfPacker.Pack([.. inked.Select(i => (infos[i].Image.Width, infos[i].Image.Height))], Padding);
        if (packed is null)
        {
            Log.Error($"[GlyphAtlas] {inked.Count} glyphs of {path} at {size}px do not fit one texture");
            return null;
        }
        var (width, height, positions) = packed.Value;

        // White with the glyph's coverage as alpha, so tinting colours the text.
        var pixels = new byte[width * height * 2];
        for (var p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        var glyphs = new Dictionary<int, AtlasGlyph>(count);
        for (var i = 0; i < count; i++) glyphs[infos[i].Value] = new AtlasGlyph(default, 0f, 0f);
        for (var k = 0; k < inked.Count; k++)
        {
            var info = infos[inked[k]];
            var (x, y) = positions[k];
            var source = (byte*)info.Image.Data;
            for (var row = 0; row < info.Image.Height; row++)
                for (var column = 0; column < info.Image.Width; column++)
                    pixels[((y + row) * width + x + column) * 2 + 1] = source[row * info.Image.Width + column];
            var rect = new Rectangle(x - Padding, y - Padding, info.Image.Width + 2 * Padding, info.Image.Height + 2 * Padding);
            glyphs[info.Value] = new AtlasGlyph(rect, info.OffsetX - Padding, info.OffsetY - baselineFromTop - Padding);
        }

        return new GlyphAtlas(pixels, width, height, glyphs, size);
    }
}
