using Engine.Assets;
using Engine.Scenes;

namespace Vantor;

/// <summary>An asset that can be picked out of a bundle's contents by name.</summary>
public interface INamedAsset
{
    string Name { get; }
}

internal static class AssetNames
{
    public static string? Of(object? asset) => asset switch
    {
        INamedAsset named => named.Name,
        Texture texture => texture.Name,
        Sprite sprite => sprite.Name,
        SpriteAtlas atlas => atlas.Name,
        DataAsset data => data.Name,
        AssetBundleManifest manifest => manifest.Name,
        EngineObject engineObject => engineObject.Name,
        _ => null,
    };
}
