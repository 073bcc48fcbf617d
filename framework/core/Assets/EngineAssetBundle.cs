/*
 * Forwards to the wrapped engine bundle and keeps no state of its own, so isLoaded reports that
 * bundle's state at the moment of the call.
 */
using Engine.Assets;

namespace Vantor;

/// <summary>An engine bundle folder behind <see cref="IAssetBundle"/>.</summary>
public sealed class EngineAssetBundle : IAssetBundle
{
    public EngineAssetBundle(AssetBundle bundle) => Bundle = bundle ?? throw new ArgumentNullException(nameof(bundle));

    public AssetBundle Bundle { get; }

    public bool isLoaded => Bundle.IsLoaded;

    public bool Contains(string name) => Bundle.Contains(name);

    /// <summary>
    /// The array passes through unconverted because AssetBundleSystem casts the request's asset to
    /// object?[]; any other shape would count as a failed load.
    /// </summary>
    public AssetRequest LoadAssetWithSubAssetsAsync(string name) =>
        new EngineAssetRequest<object[]>(Bundle.LoadAssetWithSubAssetsAsync(name), objects => objects);

    public void Unload(bool unloadAllLoadedObjects) => Bundle.Unload(unloadAllLoadedObjects);

    public override string ToString() => Bundle.Id;
}
