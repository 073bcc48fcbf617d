namespace Vantor;

/// <summary>
/// The loader system every reader of static data depends on. Code that only needs the service
/// looks it up as <see cref="IAssetLoader"/> or <see cref="IAssetLoaderWithOverlays"/>.
/// </summary>
public abstract class AssetLoader : BehaviourSystem<AssetLoader>, IAssetLoaderWithOverlays
{
    public abstract T? LoadAsset<T>(string id) where T : class;

    public abstract void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class;

    public abstract T? LoadJson<T>(string id);

    public abstract List<T>? LoadAllJson<T>(string id);

    public abstract IEnumerable<string> GetOverlayIDs(string baseID);
}
