using Vantor;

namespace Orvia.Tests.Support;

/// <summary>Static data documents held in memory by id, recording every id asked for as JSON.</summary>
public sealed class MemoryStaticData : IAssetLoader
{
    public Dictionary<string, string> Documents { get; } = [];

    public List<string> Requests { get; } = [];

    public MemoryStaticData Add(string id, string json)
    {
        Documents[id] = json;
        return this;
    }

    public T? LoadJson<T>(string id)
    {
        Requests.Add(id);
        return Documents.TryGetValue(id, out var json) ? JsonSerializer.DeserializeObject<T>(json) : default;
    }

    public T? LoadAsset<T>(string id) where T : class => null;

    public void LoadAssetAsync<T>(string id, Action<T?>? callback) where T : class => callback?.Invoke(null);
}
