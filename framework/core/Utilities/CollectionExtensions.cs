using System.Collections;

namespace Vantor;

/// <summary>Dictionary and list helpers used across the framework.</summary>
public static class CollectionExtensions
{
    public static TValue? GetValueOrDefault<TKey, TValue>(this Dictionary<TKey, TValue> dictionary, TKey key)
        where TKey : notnull =>
        dictionary.TryGetValue(key, out var value) ? value : default;

    public static TValue? GetValueOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key) =>
        dictionary.TryGetValue(key, out var value) ? value : default;

    public static TValue? GetValueOrDefault<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary, TKey key) =>
        dictionary.TryGetValue(key, out var value) ? value : default;

    /// <summary>Appends the item unless the list already holds an equal one; true when appended.</summary>
    public static bool AddIfNew<T>(this IList<T> list, T item)
    {
        if (list.Contains(item))
            return false;
        list.Add(item);
        return true;
    }

    /// <summary>Adds the pair when neither key nor value is null; true when added. A duplicate key throws.</summary>
    public static bool AddIfNotNull<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey? key, TValue? value)
    {
        if (key is null || value is null)
            return false;
        dictionary.Add(key, value);
        return true;
    }

    /// <summary>Removes every matching item; the callback hears each one after its removal.</summary>
    public static int RemoveAll<T>(this IList<T> list, Predicate<T> match, Action<T>? onRemoved = null)
    {
        var removed = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!match(item))
                continue;
            list.RemoveAt(i);
            i--;
            removed++;
            onRemoved?.Invoke(item);
        }
        return removed;
    }

    /// <summary>Removes every matching node; the callback hears each value after its removal.</summary>
    public static int RemoveAll<T>(this LinkedList<T> list, Predicate<T> match, Action<T>? onRemoved = null)
    {
        var removed = 0;
        LinkedListNode<T>? previous = null;
        var node = list.First;
        while (node is not null)
        {
            if (!match(node.Value))
            {
                previous = node;
                node = node.Next;
                continue;
            }
            var value = node.Value;
            list.Remove(node);
            removed++;
            onRemoved?.Invoke(value);
            node = previous is null ? list.First : previous.Next;
        }
        return removed;
    }

    /// <summary>Removes every matching pair; safe because it walks a copy of the entries.</summary>
    public static int RemoveAll<TKey, TValue>(
        this IDictionary<TKey, TValue> dictionary,
        Func<TKey, TValue, bool> match,
        Action<KeyValuePair<TKey, TValue>>? onRemoved = null)
    {
        var removed = 0;
        foreach (var pair in dictionary.ToArray())
        {
            if (!match(pair.Key, pair.Value))
                continue;
            dictionary.Remove(pair.Key);
            removed++;
            onRemoved?.Invoke(pair);
        }
        return removed;
    }

    /// <summary>Indexes the items by key in list order; a later item with the same key replaces the earlier one.</summary>
    public static Dictionary<TKey, T> ToDictionary<T, TKey>(this List<T> list, Func<T, TKey> key)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, T>(list.Count);
        foreach (var item in list)
            result[key(item)] = item;
        return result;
    }

    /// <summary>Sets the variable to null when it holds an empty collection, so empty lists are not saved.</summary>
    public static void NullCollectionIfEmpty<TCollection>(ref TCollection? collection)
        where TCollection : class, IEnumerable
    {
        if (collection is null)
            return;
        if (IsEmpty(collection))
            collection = null;
    }

    private static bool IsEmpty(IEnumerable collection)
    {
        if (collection is ICollection counted)
            return counted.Count == 0;
        var enumerator = collection.GetEnumerator();
        try { return !enumerator.MoveNext(); }
        finally { (enumerator as IDisposable)?.Dispose(); }
    }
}
