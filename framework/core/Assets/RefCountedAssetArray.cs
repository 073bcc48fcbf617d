using Engine.Assets;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// Holds the assets taken from a bundle. Scene objects and components are not assets and are left
/// out; empty slots stay.
/// </summary>
public sealed class RefCountedAssetArray : RefCountedObject<object?[]>
{
    public RefCountedAssetArray(object?[] assets)
        : base([.. assets.Where(a => a is not SceneObject and not Component)])
    {
    }

    /// <summary>
    /// The first element whose name is exactly <paramref name="assetName"/> and which is a T; objects
    /// destroyed elsewhere no longer count.
    /// </summary>
    public T? GetAsset<T>(string assetName) where T : class
    {
        if (value is null) return null;
        foreach (var asset in value)
            if (asset is T match && AssetLifetime.IsLive(asset) && string.Equals(AssetNames.Of(asset), assetName, StringComparison.Ordinal))
                return match;
        return null;
    }

    /// <summary>True when an object it holds was destroyed without this holder unloading it.</summary>
    public bool HasDestroyedObjects => value is not null && value.Any(a => a is not null && !AssetLifetime.IsLive(a));

    public override void Unload()
    {
        if (value is null) return;
        foreach (var asset in value) AssetRelease.Release(asset);
    }
}
