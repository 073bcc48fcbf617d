using System.Collections;
using System.Globalization;
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Vantor;

/// <summary>
/// The saved game as one document: entries keyed by <see cref="HashedString"/>, in the order they
/// were first added. Every data source writes and reads its own entries here.
/// </summary>
[Newtonsoft.Json.JsonConverter(typeof(PersistentDataJsonConverter))]
public class PersistentData : IEnumerable<KeyValuePair<HashedString, object?>>
{
    public const string COMMON_KEY_SAVE_GUID = "saveGUID";
    public const string COMMON_KEY_FIRST_SAVE_TIMESTAMP = "firstSaveTimestamp";
    public const string COMMON_KEY_LAST_SAVE_TIMESTAMP = "lastSaveTimestamp";
    public const string COMMON_KEY_SAVE_FORMAT = "saveFormat";
    public const string COMMON_KEY_SAVE_NUMBER = "saveNumber";
    public const string COMMON_KEY_GAME_VERSION = "gameVersion";
    public const string COMMON_KEY_DEVICE_GUID = "deviceGUID";

    private readonly List<HashedString> order = [];
    private readonly Dictionary<HashedString, object?> entries = [];

    public PersistentData()
    {
        SaveObject(COMMON_KEY_SAVE_GUID, Identity.CreateID(IdType.randomGUID));
    }

    public PersistentData(PersistentData other)
    {
        foreach (var (key, value) in other) SaveObject(key, value);
    }

    /// <summary>Local time of the very first save of this save's history.</summary>
    public DateTime firstSaveTimestamp
    {
        get => LoadObject(COMMON_KEY_FIRST_SAVE_TIMESTAMP, DateTime.MinValue);
        set => SaveObject(COMMON_KEY_FIRST_SAVE_TIMESTAMP, value);
    }

    /// <summary>Local time at which this document was made.</summary>
    public DateTime lastSaveTimestamp
    {
        get => LoadObject(COMMON_KEY_LAST_SAVE_TIMESTAMP, DateTime.MinValue);
        set => SaveObject(COMMON_KEY_LAST_SAVE_TIMESTAMP, value);
    }

    /// <summary>The layout number of the entries; 0 when missing.</summary>
    public int saveFormat
    {
        get => LoadObject(COMMON_KEY_SAVE_FORMAT, 0);
        set => SaveObject(COMMON_KEY_SAVE_FORMAT, value);
    }

    /// <summary>Sequence number of the save within its history; 0 when missing.</summary>
    public int saveNumber
    {
        get => LoadObject(COMMON_KEY_SAVE_NUMBER, 0);
        set => SaveObject(COMMON_KEY_SAVE_NUMBER, value);
    }

    /// <summary>Identity of the save history, a hyphenated lower-case GUID text.</summary>
    public string? saveGUID
    {
        get => LoadObject<string?>(COMMON_KEY_SAVE_GUID, null);
        set => SaveObject(COMMON_KEY_SAVE_GUID, value);
    }

    /// <summary>Three-field version of the game that made the document.</summary>
    public string? gameVersion
    {
        get => LoadObject<string?>(COMMON_KEY_GAME_VERSION, null);
        set => SaveObject(COMMON_KEY_GAME_VERSION, value);
    }

    /// <summary>The installation id of the device that made the document.</summary>
    public string? deviceGUID
    {
        get => LoadObject<string?>(COMMON_KEY_DEVICE_GUID, null);
        set => SaveObject(COMMON_KEY_DEVICE_GUID, value);
    }

    public Newtonsoft.Json.JsonSerializer serializer => JsonSerializer.savedFormSerializer;

    public int Count => entries.Count;

    public IEnumerable<HashedString> Keys => order;

    public object? this[HashedString key]
    {
        get => entries[key];
        set => SaveObject(key, value);
    }

    public bool ContainsKey(HashedString key) => entries.ContainsKey(key);

    public bool TryGetValue(HashedString key, out object? value) => entries.TryGetValue(key, out value);

    public bool Remove(HashedString key)
    {
        if (!entries.Remove(key)) return false;
        order.RemoveAll(k => k.Equals(key));
        return true;
    }

    /// <summary>Stores or replaces the entry; a replaced entry keeps its place.</summary>
    public void SaveObject(HashedString key, object? obj)
    {
        if (!entries.ContainsKey(key)) order.Add(key);
        entries[key] = obj;
    }

    /// <summary>
    /// Stores the value as a JSON tree made by the type-aware serialiser, so polymorphic members keep
    /// their type names: a collection becomes an array, anything else an object; null stays null.
    /// </summary>
    public void SaveObjectWithTypeInfo(HashedString key, object? obj) =>
        SaveObject(key, obj is null ? null : JToken.FromObject(obj, serializer));

    /// <summary>
    /// The entry as a T: unchanged when it already is one, converted by the save's serialiser when it
    /// is a JSON tree, otherwise converted with the invariant culture. Absent, null or unconvertible
    /// entries give the fallback; a failed conversion is logged.
    /// </summary>
    public T LoadObject<T>(HashedString key, T fallback)
    {
        if (!entries.TryGetValue(key, out var value) || value is null) return fallback;
        try
        {
            switch (value)
            {
                case T typed:
                    return typed;
                case JObject or JArray:
                    return ((JToken)value).ToObject<T>(serializer) ?? fallback;
                case JValue { Value: null }:
                    return fallback;
                case JValue jsonValue:
                    value = jsonValue.Value!;
                    if (value is T unwrapped) return unwrapped;
                    break;
            }
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (target.IsEnum)
                return (T)(value is string name ? Enum.Parse(target, name) : Enum.ToObject(target, value));
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[PersistentData] Could not read \"{key}\" as {typeof(T).Name}");
            UnreadableEntries.Report(key.originalString);
            return fallback;
        }
    }

    /// <summary>A span stored as itself or in its invariant text form; absent or unreadable gives zero.</summary>
    public TimeSpan LoadTimeSpan(HashedString key)
    {
        if (entries.TryGetValue(key, out var value) && value is TimeSpan span) return span;
        var text = LoadObject<string?>(key, null);
        return TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out span) ? span : TimeSpan.Zero;
    }

    /// <summary>
    /// A date stored as itself or as ISO text; absent or unreadable gives the earliest date. The kind
    /// is kept as written: a UTC time ("Z") comes back as the same UTC time, never moved to the
    /// machine's zone, so spans between saved and current times do not shift by the UTC offset.
    /// </summary>
    public DateTime LoadDateTime(HashedString key)
    {
        if (entries.TryGetValue(key, out var value) && value is DateTime date) return date;
        var text = LoadObject<string?>(key, null);
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date) ? date : DateTime.MinValue;
    }

    public IEnumerator<KeyValuePair<HashedString, object?>> GetEnumerator()
    {
        foreach (var key in order) yield return new KeyValuePair<HashedString, object?>(key, entries[key]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
