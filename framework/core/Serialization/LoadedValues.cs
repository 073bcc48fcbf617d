using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Repairs for what a saved form may hold but no play produces: null collections and null
/// elements, and numbers outside what the code handles. Each repair is logged once, under the
/// owner's name, and keeps everything else that was read.
/// </summary>
public static class LoadedValues
{
    /// <summary>The list without null elements; an empty one in place of null.</summary>
    public static List<T> WithoutNulls<T>(List<T>? list, string owner, string member)
    {
        if (list is null)
        {
            Log.Error($"[{owner}] The saved \"{member}\" is null; reading it as empty");
            return [];
        }
        var dropped = list.RemoveAll(item => item is null);
        if (dropped > 0) Log.Error($"[{owner}] Dropping {dropped} null entries of the saved \"{member}\"");
        return list;
    }

    /// <summary>The map without null values; an empty one in place of null.</summary>
    public static Dictionary<TKey, TValue> WithoutNulls<TKey, TValue>(Dictionary<TKey, TValue>? map, string owner, string member)
        where TKey : notnull
    {
        if (map is null)
        {
            Log.Error($"[{owner}] The saved \"{member}\" is null; reading it as empty");
            return [];
        }
        var nulls = map.Where(entry => entry.Value is null).Select(entry => entry.Key).ToList();
        foreach (var key in nulls) map.Remove(key);
        if (nulls.Count > 0) Log.Error($"[{owner}] Dropping {nulls.Count} null entries of the saved \"{member}\"");
        return map;
    }

    /// <summary>The object, or a fresh one in place of null.</summary>
    public static T OrNew<T>(T? value, string owner, string member) where T : class, new()
    {
        if (value is not null) return value;
        Log.Error($"[{owner}] The saved \"{member}\" is null; reading it as new");
        return new T();
    }

    /// <summary>The count within [min, max].</summary>
    public static int Clamp(int value, int min, int max, string owner, string member)
    {
        if (value >= min && value <= max) return value;
        var clamped = Math.Clamp(value, min, max);
        Log.Error($"[{owner}] The saved \"{member}\" of {value} is out of range; reading it as {clamped}");
        return clamped;
    }

    /// <summary>A finite number not below <paramref name="min"/>; anything else reads as the fallback.</summary>
    public static double Finite(double value, double min, double fallback, string owner, string member)
    {
        if (double.IsFinite(value) && value >= min) return value;
        Log.Error($"[{owner}] The saved \"{member}\" of {value} is not a usable number; reading it as {fallback}");
        return fallback;
    }
}
