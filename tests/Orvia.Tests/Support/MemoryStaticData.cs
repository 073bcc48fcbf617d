using Vantor;

namespace Orvia.Tests.Support;

/// <summary>Static data documents held in memory by id, recording every id asked for.</summary>
public sealed class MemoryStaticData : IStaticDataReader
{
    public Dictionary<string, string> Documents { get; } = [];

    public List<string> Requests { get; } = [];

    public MemoryStaticData Add(string id, string json)
    {
        Documents[id] = json;
        return this;
    }

    public T? LoadJson<T>(string id) where T : class
    {
        Requests.Add(id);
        return Documents.TryGetValue(id, out var json) ? JsonSerializer.DeserializeObject<T>(json) : null;
    }
}
