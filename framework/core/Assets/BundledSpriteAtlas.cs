using Engine.Assets;

namespace Vantor;

/// <summary>
/// A bundle's sprite atlas seen as an <see cref="ISpriteAtlas{TSprite}"/>: of sprites, or of textures
/// for callers that draw plain images. A sprite's texture is cut out of the sheet on first use, so a
/// packed atlas never hands out the whole sheet as one icon. Releasing it releases the cut textures.
/// </summary>
public sealed class BundledSpriteAtlas : ISpriteAtlas<Sprite>, ISpriteAtlas<Texture>, INamedAsset, IDisposable
{
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly List<Texture> cutTextures = [];

    public BundledSpriteAtlas(SpriteAtlas atlas) => Atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));

    public SpriteAtlas Atlas { get; }

    public string Name => Atlas.Name;

    public Sprite? GetSprite(string name) => Atlas.GetSprite(name);

    Texture? ISpriteAtlas<Texture>.GetSprite(string name)
    {
        if (textures.TryGetValue(name, out var cut)) return cut;
        if (Atlas.GetSprite(name) is not { } sprite) return null;
        cut = Cut(sprite);
        textures[name] = cut;
        if (cut is not null && !ReferenceEquals(cut, sprite.Texture)) cutTextures.Add(cut);
        return cut;
    }

    public void Dispose()
    {
        foreach (var texture in cutTextures) AssetLifetime.Release(texture);
        cutTextures.Clear();
        textures.Clear();
    }

    /// <summary>The sprite's own texture when it covers all of it, else a copy of its region (rows from the top); null when empty.</summary>
    private static Texture? Cut(Sprite sprite)
    {
        var source = sprite.Texture;
        var x = Math.Clamp((int)MathF.Round(sprite.Rect.X), 0, source.Width);
        var y = Math.Clamp((int)MathF.Round(sprite.Rect.Y), 0, source.Height);
        var width = Math.Clamp((int)MathF.Round(sprite.Rect.Width), 0, source.Width - x);
        var height = Math.Clamp((int)MathF.Round(sprite.Rect.Height), 0, source.Height - y);
        if (width == 0 || height == 0) return null;
        if (x == 0 && y == 0 && width == source.Width && height == source.Height) return source;
        // Cut again from the sheet (read again itself if need be) if its pixels are read after the upload.
        return new Texture(width, height, CutPixels(source, x, y, width, height), sprite.Name).WithPixelSource(() => CutPixels(source, x, y, width, height));
    }

    private static byte[] CutPixels(Texture source, int x, int y, int width, int height)
    {
        var sheet = source.Pixels;
        var pixels = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            Array.Copy(sheet, ((y + row) * source.Width + x) * 4, pixels, row * width * 4, width * 4);
        return pixels;
    }
}
