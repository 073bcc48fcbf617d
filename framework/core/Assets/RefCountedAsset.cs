using Engine.Assets;

namespace Vantor;

/// <summary>Holds one engine asset; unloading releases it.</summary>
public sealed class RefCountedAsset : RefCountedObject<object>
{
    public RefCountedAsset(object? asset)
        : base(asset)
    {
    }

    public override void Unload() => AssetRelease.Release(value);
}

internal static class AssetRelease
{
    /// <summary>
    /// Marks the asset destroyed for the engine (which drops what a renderer holds of it) and disposes
    /// assets holding unmanaged resources; the rest are left to the collector.
    /// </summary>
    public static void Release(object? asset)
    {
        AssetLifetime.Release(asset);
        if (asset is IDisposable disposable) disposable.Dispose();
    }
}
