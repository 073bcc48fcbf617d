namespace Vantor;

/// <summary>A loaded bundle as the bundle system sees it.</summary>
public interface IAssetBundle
{
    /// <summary>False once the bundle was unloaded, here or elsewhere.</summary>
    bool isLoaded { get; }

    /// <summary>Whether the bundle lists an asset of that name.</summary>
    bool Contains(string name);

    /// <summary>Starts loading the asset of that name; the request's asset is its object array (the asset, then its sub-assets).</summary>
    AssetRequest LoadAssetWithSubAssetsAsync(string name);

    /// <summary>Unloads the bundle; objects already taken from it stay usable unless told otherwise.</summary>
    void Unload(bool unloadAllLoadedObjects);
}
