namespace Vantor;

/// <summary>What the bundle system holds per loaded bundle.</summary>
public interface IAssetBundle
{
    /// <summary>Unloads the bundle; objects already taken from it stay usable unless told otherwise.</summary>
    void Unload(bool unloadAllLoadedObjects);
}

/// <summary>Holds a bundle; unloading keeps the objects already taken from it.</summary>
public sealed class RefCountedAssetBundle : RefCountedObject<IAssetBundle>
{
    public RefCountedAssetBundle(IAssetBundle? bundle)
        : base(bundle)
    {
    }

    public override void Unload() => value?.Unload(false);
}
