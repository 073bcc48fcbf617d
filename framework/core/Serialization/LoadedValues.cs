using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Repairs for what a saved form may hold but no play produces: null where a record is expected,
/// and numbers outside what the code handles. Each repair is logged, under the owner's name, and
/// keeps everything else that was read. Null collections are mended by <see cref="NullCollectionRepair"/>.
/// </summary>
public static class LoadedValues
{
    /// <summary>The object, or a fresh one in place of null.</summary>
    public static T OrNew<T>(T? value, string owner, string member) where T : class, new()
    {
        if (value is not null) return value;
        Log.Error($"[{owner}] \"{member}\" is null in the data; reading it as new");
        return new T();
    }

    /// <summary>The count within [min, max].</summary>
    public static int Clamp(int value, int min, int max, string owner, string member)
    {
        if (value >= min && value <= max) return value;
        var clamped = Math.Clamp(value, min, max);
        Log.Error($"[{owner}] \"{member}\" of {value} is out of range; reading it as {clamped}");
        return clamped;
    }

    /// <summary>A finite number not below <paramref name="min"/>; anything else reads as the fallback.</summary>
    public static double Finite(double value, double min, double fallback, string owner, string member)
    {
        if (double.IsFinite(value) && value >= min) return value;
        Log.Error($"[{owner}] \"{member}\" of {value} is not a usable number; reading it as {fallback}");
        return fallback;
    }
}
