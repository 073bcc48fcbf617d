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
    /// <summary>Assets holding unmanaged resources dispose them; the rest are left to the collector.</summary>
    public static void Release(object? asset)
    {
        if (asset is IDisposable disposable) disposable.Dispose();
    }
}
