using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Fonts;

/// <summary>
/// One GPU texture holding several glyph atlases side by side and a small white block. Text of
/// every face and size on the page, and the solid shapes drawn through its white texel, share one
/// texture, so Raylib keeps them in one batch instead of flushing at every switch between a panel
/// and its label. The texture is rebuilt, on next use, whenever an atlas joins or leaves.
/// </summary>
internal sealed class GlyphPage : IDisposable
{
    // Blank texels around each atlas (doubled between neighbours), so filtering never reaches the next one.
    private const int Spacing = 1;

    // The white texel used for shapes is the middle of this block, so bilinear filtering around it stays white.
    private const int WhiteBlock = 3;

    private readonly List<GlyphAtlas> atlases = [];
    private Texture2D texture;
    private Rectangle whiteTexel;
    private bool dirty = true;
    private bool reportedUploadFailure;

    public IReadOnlyList<GlyphAtlas> Atlases => atlases;

    /// <summary>The bytes of the page's texture as uploaded (grey and alpha texels); 0 before its first use.</summary>
    public long UploadedBytes => texture.Id == 0 ? 0 : (long)texture.Width * texture.Height * 2;

    /// <summary>The page's texture, rebuilt first if its atlases changed; id 0 when it could not be uploaded.</summary>
    public Texture2D Texture
    {
        get
        {
            if (dirty) Rebuild();
            return texture;
        }
    }

    /// <summary>A fully white, opaque texel of <see cref="Texture"/>, for drawing solid shapes.</summary>
    public Rectangle WhiteTexel
    {
        get
        {
            if (dirty) Rebuild();
            return whiteTexel;
        }
    }

    /// <summary>The atlases' page size if these were packed together; null when they cannot fit at all.</summary>
    public static (int Width, int Height)? SizeOf(IEnumerable<GlyphAtlas> atlases)
    {
        var packed = ShelfPacker.Pack(Boxes(atlases), Spacing);
        return packed is { } p ? (p.Width, p.Height) : null;
    }

    public void Add(GlyphAtlas atlas)
    {
        atlases.Add(atlas);
        atlas.Page = this;
        dirty = true;
    }

    public bool Remove(GlyphAtlas atlas)
    {
        if (!atlases.Remove(atlas)) return false;
        atlas.Page = null;
        dirty = true;
        return true;
    }

    public void Dispose()
    {
        Unload();
        foreach (var atlas in atlases) atlas.Page = null;
        atlases.Clear();
    }

    private static List<(int Width, int Height)> Boxes(IEnumerable<GlyphAtlas> atlases)
    {
        var boxes = new List<(int, int)> { (WhiteBlock, WhiteBlock) };
        foreach (var atlas in atlases) boxes.Add((atlas.Width, atlas.Height));
        return boxes;
    }

    /// <summary>
    /// Lays the atlases and the white block out on one image and places each atlas there
    /// (<see cref="GlyphAtlas.PageX"/>, <see cref="GlyphAtlas.PageY"/>); null when they cannot fit.
    /// </summary>
    internal static (byte[] Pixels, int Width, int Height, Rectangle WhiteTexel)? Compose(IReadOnlyList<GlyphAtlas> atlases)
    {
        if (ShelfPacker.Pack(Boxes(atlases), Spacing) is not var (width, height, positions)) return null;

        // Blank is white with no alpha, like the atlases, so filtering at an edge never darkens a glyph.
        var pixels = new byte[width * height * 2];
        for (var p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        var (whiteX, whiteY) = positions[0];
        for (var row = 0; row < WhiteBlock; row++)
            for (var column = 0; column < WhiteBlock; column++)
                pixels[((whiteY + row) * width + whiteX + column) * 2 + 1] = 255;
        for (var k = 0; k < atlases.Count; k++)
        {
            var atlas = atlases[k];
            var (x, y) = positions[k + 1];
            atlas.PageX = x;
            atlas.PageY = y;
            var rowBytes = atlas.Width * 2;
            for (var row = 0; row < atlas.Height; row++)
                Buffer.BlockCopy(atlas.Pixels, row * rowBytes, pixels, ((y + row) * width + x) * 2, rowBytes);
        }
        return (pixels, width, height, new Rectangle(whiteX + 1, whiteY + 1, 1, 1));
    }

    private unsafe void Rebuild()
    {
        dirty = false;
        Unload();
        if (Compose(atlases) is not var (pixels, width, height, white))
        {
            Log.Error($"[GlyphPage] {atlases.Count} glyph atlases do not fit one texture");
            return;
        }

        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            if (!reportedUploadFailure)
                Log.Error($"[GlyphPage] Could not upload a {width}×{height} glyph page; text on it is drawn as missing glyphs.");
            reportedUploadFailure = true;
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        whiteTexel = white;
    }

    private void Unload()
    {
        if (texture.Id == 0) return;
        // Quads already queued in Raylib's batch still point at this texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        // Shapes must not go on sampling a deleted texture (or a new one given its id).
        if (Raylib.GetShapesTexture().Id == texture.Id) Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(texture);
        texture = default;
        whiteTexel = default;
    }
}
