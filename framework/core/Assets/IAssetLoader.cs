namespace Vantor;

/// <summary>The service through which static data and built-in assets are read by id.</summary>
public interface IAssetLoader
{
    /// <summary>The asset of that id and type, or null.</summary>
    T? LoadAsset<T>(string id) where T : class;

    /// <summary>Starts loading; the callback later receives the asset or null, exactly once.</summary>
    void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class;

    /// <summary>The text asset of that id read as JSON, or null (unreadable JSON is logged).</summary>
    T? LoadJson<T>(string id);
}

public interface IAssetLoaderWithOverlays : IAssetLoader
{
    /// <summary>The list read from the id, followed by its overlays' elements where overlays are supported.</summary>
    List<T>? LoadAllJson<T>(string id);

    IEnumerable<string> GetOverlayIDs(string baseID);
}
