namespace Vantor.Sideloading;

/// <summary>A set of asset records keyed by asset id.</summary>
public class SLCatalog<T> where T : CachableAssetModel
{
    public Dictionary<HashedString, T> assets = new();
}
