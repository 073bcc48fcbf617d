using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// Text pairs as a designer enters them on a record, in entry order and with duplicates allowed,
/// turned into a real dictionary when used. Entries with an empty value are left out of the
/// conversions, so a blanked entry never conflicts with another of the same key.
/// </summary>
public sealed class InspectorDictionary
{
    public struct Entry
    {
        public string? key;
        public string? value;

        public Entry(string? key, string? value)
        {
            this.key = key;
            this.value = value;
        }
    }

    public List<Entry> items = [];

    public InspectorDictionary()
    {
    }

    public InspectorDictionary(IEnumerable<KeyValuePair<string, string>> dictionary)
    {
        foreach (var (key, value) in dictionary) items.Add(new Entry(key, value));
    }

    /// <summary>The value of the first entry with exactly that key, empty values included; null when there is none.</summary>
    [JsonIgnore]
    public string? this[string key]
    {
        get
        {
            foreach (var entry in items)
            {
                if (entry.key == key) return entry.value;
            }
            return null;
        }
    }

    /// <summary>The entries with a value; a key kept twice is the data's fault and throws.</summary>
    public Dictionary<string, string> ToDictionary()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Kept())
        {
            if (!result.TryAdd(entry.key ?? string.Empty, entry.value!))
                throw new ArgumentException($"[InspectorDictionary] The key \"{entry.key}\" is given twice");
        }
        return result;
    }

    /// <summary>The entries with a value, keys hashed and values kept as text; a key kept twice throws.</summary>
    public SmartDictionary ToSmartDictionary()
    {
        var result = new SmartDictionary();
        foreach (var (key, value) in ToDictionary()) result[key] = value;
        return result;
    }

    private IEnumerable<Entry> Kept() => items.Where(e => !string.IsNullOrEmpty(e.value));
}
