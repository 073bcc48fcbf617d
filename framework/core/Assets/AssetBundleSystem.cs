namespace Vantor;

/// <summary>
/// Loads assets out of asset bundles for named referencers, which hold them until they release
/// them. The answer may come later, and is none when the bundle or the asset cannot be loaded.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
public abstract class AssetBundleSystem : BehaviourSystem<AssetBundleSystem>
{
    /// <summary>Loads the asset of type T from the bundle for the referencer and hands it (or none) to the callback.</summary>
    public abstract void LoadAsset<T>(string bundleID, string assetID, HashedString? referencer, Action<T?>? callback) where T : class;
}
