using System.Runtime.CompilerServices;

namespace Engine.Assets;

/// <summary>
/// Whether an asset (texture, sprite, atlas, data) is still usable. Releasing an asset, or unloading its
/// bundle together with its objects, marks it destroyed; holders test <see cref="IsLive"/> to notice
/// assets destroyed behind their back, the way scene objects report themselves as not alive.
/// </summary>
public static class AssetLifetime
{
    private static readonly ConditionalWeakTable<object, object> destroyed = new();

    /// <summary>Null and destroyed both count as absent.</summary>
    public static bool IsLive(object? asset) => asset is not null && !destroyed.TryGetValue(asset, out _);

    /// <summary>Marks the asset destroyed; a bundle still loaded makes a fresh object on the next load of that name.</summary>
    public static void Release(object? asset)
    {
        if (asset is null) return;
        destroyed.AddOrUpdate(asset, asset);
        // The texture is what a renderer holds on to.
        switch (asset)
        {
            case Texture texture:
                texture.BackendHandle = null;
                break;
        }
    }
}
