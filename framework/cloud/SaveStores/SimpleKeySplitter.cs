namespace Vantor.Cloud;

/// <summary>A split made of listed entry keys, in the order of its list.</summary>
public sealed class SimpleKeySplitter(string splitId, IReadOnlyList<HashedString> keysToInclude) : ICloudSaveSplitter
{
    public string splitId { get; } = splitId;

    public IReadOnlyList<HashedString> keysToInclude { get; } = keysToInclude;

    public bool TrySplit(PersistentData persistentData, out string splitId, out Dictionary<HashedString, object?>? data)
    {
        splitId = this.splitId;
        data = null;
        foreach (var key in keysToInclude) data = TrySplitKey(persistentData, key, data);
        return data is not null;
    }

    /// <summary>Moves a present, non-null entry into the part, making the part on first need.</summary>
    public static Dictionary<HashedString, object?>? TrySplitKey(PersistentData persistentData, HashedString key, Dictionary<HashedString, object?>? data)
    {
        if (!persistentData.TryGetValue(key, out var value) || value is null) return data;
        data ??= [];
        data[key] = value;
        persistentData.Remove(key);
        return data;
    }
}
