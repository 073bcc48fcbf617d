using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>
/// A TTF/OTF file: coverage and advances from its own tables, glyph images from Raylib atlases
/// baked per size bucket that grow as new characters are requested. The file is read on first use,
/// so fallback faces cost nothing until text needs them.
/// </summary>
internal sealed class TrueTypeFace : FontFace
{
    // Seeding a large bucket would bake hundreds of big glyphs that titles and numbers never use.
    private const int LargestSeededBucket = 48;

    private readonly string path;
    private readonly int[] seed;
    private readonly Dictionary<int, GlyphCache<GlyphAtlas>> atlases = [];
    private TrueTypeFile? file;
    private bool loadAttempted;

    /// <param name="seed">Code points baked into every new atlas up front (when covered), to spare early rebuilds.</param>
    public TrueTypeFace(string path, IEnumerable<int>? seed = null)
    {
        this.path = path;
        this.seed = seed?.ToArray() ?? [];
    }

    public override string Source => path;

    /// <summary>The parsed tables; null when the file is unreadable (the face then covers nothing).</summary>
    public TrueTypeFile? File
    {
        get
        {
            if (loadAttempted) return file;
            loadAttempted = true;
            try
            {
                file = TrueTypeFile.Load(path);
            }
            catch (Exception exception) when (exception is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"[TrueTypeFace] Could not read font {path}: {exception.Message}");
            }
            return file;
        }
    }

    public override bool Covers(int codePoint) => File?.Covers(codePoint) == true;

    public override float? EmRatio => File?.EmRatio;

    public override float Advance(int codePoint, float fontSize) => (File?.Advance(codePoint) ?? 0f) * fontSize;

    public override float Ascent(float fontSize) => (File?.AscentRatio ?? 0.8f) * fontSize;

    public override void Request(int codePoint, float fontSize)
    {
        if (Covers(codePoint)) CacheFor(FontSizeBuckets.For(fontSize)).Request(codePoint);
    }

    public override bool DrawGlyph(int codePoint, Vector2 pen, float fontSize, RaylibColor color)
    {
        if (!Covers(codePoint)) return false;
        var cache = CacheFor(FontSizeBuckets.For(fontSize));
        cache.Request(codePoint);
        if (cache.Ensure() is not { } atlas || !atlas.TryGet(codePoint, out var glyph)) return false;
        if (glyph.Source.Width <= 0f || glyph.Source.Height <= 0f) return true;
        var scale = fontSize / atlas.Size;
        // Whole-pixel origins keep glyphs drawn at their bake size sharp.
        var dest = new Rectangle(
            MathF.Round(pen.X + glyph.OffsetX * scale),
            MathF.Round(pen.Y + glyph.OffsetY * scale),
            glyph.Source.Width * scale,
            glyph.Source.Height * scale);
        Raylib.DrawTexturePro(atlas.Texture, glyph.Source, dest, Vector2.Zero, 0f, color);
        return true;
    }

    public override void Dispose()
    {
        foreach (var cache in atlases.Values) cache.Dispose();
        atlases.Clear();
    }

    /// <summary>The growth state of the atlas at a bucket size; public to the tests of the growth policy.</summary>
    internal GlyphCache<GlyphAtlas> CacheFor(int bucket)
    {
        if (atlases.TryGetValue(bucket, out var cache)) return cache;
        var metrics = File!;
        // Raylib truncates the scaled ascender this way when it offsets glyph boxes from the line top.
        var baselineFromTop = (int)(metrics.Ascender * (bucket / metrics.UnitsPerLine));
        cache = new GlyphCache<GlyphAtlas>(
            codePoints => GlyphAtlas.Load(path, bucket, codePoints, baselineFromTop),
            atlas => atlas.Dispose(),
            bucket <= LargestSeededBucket ? seed.Where(metrics.Covers) : null);
        atlases[bucket] = cache;
        return cache;
    }
}
