namespace Vantor;

/// <summary>Holds a bundle; unloading keeps the objects already taken from it.</summary>
public sealed class RefCountedAssetBundle : RefCountedObject<IAssetBundle>
{
    public RefCountedAssetBundle(IAssetBundle? bundle)
        : base(bundle)
    {
    }

    public override void Unload() => value?.Unload(false);
}
