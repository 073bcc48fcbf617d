using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Engine.Desktop.Fonts;

/// <summary>
/// A TTF/OTF file: coverage and advances from its own tables, glyph images from Raylib atlases
/// baked per size bucket that grow as new characters are requested, drawn from the library's shared
/// glyph pages. The file is read on first use, so fallback faces cost nothing until text needs them.
/// </summary>
internal sealed class TrueTypeFace : FontFace
{
    // Seeding a large bucket would bake hundreds of big glyphs that titles and numbers never use.
    private const int LargestSeededBucket = 48;

    private readonly string path;
    private readonly int[] seed;
    private readonly Dictionary<int, GlyphCache<GlyphAtlas>> atlases = [];
    private readonly GlyphPages pages;
    private readonly bool ownsPages;
    private TrueTypeFile? file;
    private bool loadAttempted;
    // Text is drawn a line at a time at one size, so the last bucket asked for is nearly always the next.
    private int lastBucket = -1;
    private GlyphCache<GlyphAtlas>? lastCache;

    /// <param name="seed">Code points baked into every new atlas up front (when covered), to spare early rebuilds.</param>
    /// <param name="pages">The library's shared glyph pages; a face of its own keeps private ones.</param>
    public TrueTypeFace(string path, IEnumerable<int>? seed = null, GlyphPages? pages = null)
    {
        this.path = path;
        this.seed = seed?.ToArray() ?? [];
        this.pages = pages ?? new GlyphPages();
        ownsPages = pages is null;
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
        if (atlas.Page is not { } page) return false;
        // The page is rebuilt here if atlases changed, which also places this atlas on it.
        var texture = page.Texture;
        if (texture.Id == 0) return false;
        pages.Current = page;
        var source = new Rectangle(glyph.Source.X + atlas.PageX, glyph.Source.Y + atlas.PageY, glyph.Source.Width, glyph.Source.Height);
        var scale = fontSize / atlas.Size;
        // Whole-pixel origins keep glyphs drawn at their bake size sharp.
        var dest = new Rectangle(
            MathF.Round(pen.X + glyph.OffsetX * scale),
            MathF.Round(pen.Y + glyph.OffsetY * scale),
            glyph.Source.Width * scale,
            glyph.Source.Height * scale);
        GlyphOutput.Draw(texture, source, dest, color);
        return true;
    }

    public override void Dispose()
    {
        foreach (var cache in atlases.Values) cache.Dispose();
        atlases.Clear();
        lastCache = null;
        lastBucket = -1;
        if (ownsPages) pages.Dispose();
    }

    /// <summary>The growth state of the atlas at a bucket size; public to the tests of the growth policy.</summary>
    internal GlyphCache<GlyphAtlas> CacheFor(int bucket)
    {
        if (bucket == lastBucket && lastCache is not null) return lastCache;
        if (!atlases.TryGetValue(bucket, out var cache)) cache = atlases[bucket] = NewCache(bucket);
        lastBucket = bucket;
        return lastCache = cache;
    }

    private GlyphCache<GlyphAtlas> NewCache(int bucket)
    {
        var metrics = File!;
        // Raylib truncates the scaled ascender this way when it offsets glyph boxes from the line top.
        var baselineFromTop = (int)(metrics.Ascender * (bucket / metrics.UnitsPerLine));
        return new GlyphCache<GlyphAtlas>(
            codePoints => GlyphAtlas.Load(path, bucket, codePoints, baselineFromTop) is { } atlas ? pages.Add(atlas) : null,
            pages.Remove,
            bucket <= LargestSeededBucket ? seed.Where(metrics.Covers) : null);
    }
}
