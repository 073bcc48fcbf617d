namespace Vantor;

public static class AssetLoaderUIExtensions
{
    /// <summary>
    /// "name@atlas" takes the sprite out of the named atlas (null when the atlas is missing); any
    /// other id, with no "@" or more than one, loads a sprite asset under the whole id.
    /// </summary>
    public static TSprite? LoadSprite<TSprite>(this IAssetLoader assetLoader, string id) where TSprite : class
    {
        var parts = id.Split('@');
        if (parts.Length != 2) return assetLoader.LoadAsset<TSprite>(id);
        var atlas = assetLoader.LoadAsset<ISpriteAtlas<TSprite>>(parts[1]);
        return atlas?.GetSprite(parts[0]);
    }
}
