using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// JSON read on a worker ahead of the boot's own read of it: the read that follows, of the same text as the
/// same type, takes the result instead of parsing again, once, and the lines the worker's read logged and
/// the rows it skipped are told again, in their order, as that read would have told them. Any other text or
/// type is read as before. A value is taken by one read only, so no two readers share an object. What no
/// read took is dropped by <see cref="Clear"/> (the boot calls it once its first main frame is shown).
/// </summary>
public static class ParsedAhead
{
    /// <summary>A line the read logged, or a row it skipped (then <see cref="Error"/> is set).</summary>
    private readonly record struct Told(LogLevel Level, string Message, int Row, JsonException? Error);

    private sealed record Kept(string Text, object? Value, IReadOnlyList<Told> Told);

    private sealed class Recorder(List<Told> told) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            lock (told) told.Add(new Told(level, message, -1, null));
        }
    }

    private static readonly object gate = new();
    /// <summary>Which read a result waits for: the serializer's rows or object, or a reader's own (not the serializer's).</summary>
    private enum Reader { Rows, Object, Own }

    private static readonly Dictionary<(Type Type, Reader Reader), List<Kept>> kept = [];
    private static int keptCount;

    /// <summary>How many results wait for their read.</summary>
    public static int Count
    {
        get
        {
            lock (gate) return keptCount;
        }
    }

    /// <summary>Reads <paramref name="json"/> as <see cref="JsonSerializer.DeserializeRows{T}"/> does and keeps the rows for that read.</summary>
    public static void KeepRows<T>(string json)
    {
        var told = new List<Told>();
        List<T> rows;
        using (Log.BeginScope(new Recorder(told)))
            rows = JsonSerializer.ReadRows<T>(json, (row, error) => { lock (told) told.Add(new Told(LogLevel.Error, "", row, error)); });
        Keep((typeof(T), Reader.Rows), new Kept(json, rows, told));
    }

    /// <summary>
    /// Reads <paramref name="json"/> as <see cref="JsonSerializer.DeserializeObject{T}(string)"/> does and keeps the
    /// result for that read; a text that cannot be read is left for that read to report.
    /// </summary>
    public static void KeepObject<T>(string json) => KeepValue(Reader.Object, json, JsonSerializer.ReadObject<T>);

    /// <summary>
    /// Reads <paramref name="json"/> with <paramref name="read"/>, a reader of its own, and keeps the result for
    /// that reader's next read of the same text (<see cref="TryTakeRead{T}"/>); <paramref name="read"/> must not
    /// take a kept result itself.
    /// </summary>
    public static void KeepRead<T>(string json, Func<string, T> read) => KeepValue(Reader.Own, json, read);

    /// <summary>The result <see cref="KeepRead{T}"/> kept for this text, with its log lines told again; false when none waits.</summary>
    public static bool TryTakeRead<T>(string json, out T value) => TryTakeValue(Reader.Own, json, out value);

    private static void KeepValue<T>(Reader reader, string json, Func<string, T> read)
    {
        var told = new List<Told>();
        T value;
        using (Log.BeginScope(new Recorder(told)))
            value = read(json);
        Keep((typeof(T), reader), new Kept(json, value, told));
    }

    private static bool TryTakeValue<T>(Reader reader, string json, out T value)
    {
        value = default!;
        if (!TryTake((typeof(T), reader), json, out var found)) return false;
        value = (T)found.Value!;
        Retell(found, null);
        return true;
    }

    /// <summary>Drops every result no read took.</summary>
    public static void Clear()
    {
        lock (gate)
        {
            kept.Clear();
            keptCount = 0;
        }
    }

    internal static bool TryTakeRows<T>(string json, Action<int, JsonException> skipped, out List<T> rows)
    {
        rows = null!;
        if (!TryTake((typeof(T), Reader.Rows), json, out var found)) return false;
        rows = (List<T>)found.Value!;
        Retell(found, skipped);
        return true;
    }

    internal static bool TryTakeObject<T>(string json, out T value) => TryTakeValue(Reader.Object, json, out value);

    private static void Keep((Type, Reader) key, Kept entry)
    {
        lock (gate)
        {
            if (!kept.TryGetValue(key, out var list)) kept[key] = list = [];
            list.Add(entry);
            keptCount++;
        }
    }

    private static bool TryTake((Type, Reader) key, string json, out Kept found)
    {
        found = null!;
        // Most reads come when nothing waits: they pass without comparing a text.
        if (Volatile.Read(ref keptCount) == 0) return false;
        lock (gate)
        {
            if (!kept.TryGetValue(key, out var list)) return false;
            var index = list.FindIndex(entry => string.Equals(entry.Text, json, StringComparison.Ordinal));
            if (index < 0) return false;
            found = list[index];
            list.RemoveAt(index);
            keptCount--;
            return true;
        }
    }

    private static void Retell(Kept found, Action<int, JsonException>? skipped)
    {
        foreach (var told in found.Told)
        {
            if (told.Error is { } error) skipped?.Invoke(told.Row, error);
            else Log.Write(told.Level, told.Message);
        }
    }
}
