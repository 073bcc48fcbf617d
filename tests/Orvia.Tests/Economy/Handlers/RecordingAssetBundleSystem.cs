using Vantor;

namespace Orvia.Tests.Economy.Handlers;

/// <summary>A bundle system that records each load and answers at once from the assets the test gives it.</summary>
public sealed class RecordingAssetBundleSystem : AssetBundleSystem
{
    public Dictionary<(string Bundle, string Asset), object> Assets { get; } = [];

    public List<(string Bundle, string Asset, HashedString? Referencer)> Loads { get; } = [];

    public override void InitializeSystem() => systemStatus = SystemStatus.ready;

    public override void LoadAsset<T>(string bundleID, string assetID, HashedString? referencer, Action<T?>? callback) where T : class
    {
        Loads.Add((bundleID, assetID, referencer));
        callback?.Invoke(Assets.GetValueOrDefault((bundleID, assetID)) as T);
    }

    public override void LoadOptionalAsset<T>(string bundleID, string assetID, string? subAssetID, HashedString? referencer, Action<T?>? callback) where T : class =>
        LoadAsset(bundleID, assetID, referencer, callback);
}

/// <summary>An atlas of named sprites.</summary>
public sealed class DictionaryAtlas<TSprite>(Dictionary<string, TSprite> sprites) : ISpriteAtlas<TSprite> where TSprite : class
{
    public TSprite? GetSprite(string name) => sprites.GetValueOrDefault(name);
}
