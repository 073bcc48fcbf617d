using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The remote-tunable values that belong to no record, in one flat dictionary. Reads never convert
/// across kinds: a whole number is not a floating number, so data writes 5.0 for a double. Every
/// read goes through <see cref="GetValueIfType{T}"/>, which a subclass may override to answer keys
/// differently (per A/B group, for example).
/// </summary>
public class OrphanVariables : IVariableProvider
{
    /// <summary>The values, shared with whoever passed the dictionary in.</summary>
    public readonly Dictionary<HashedString, object?> OrphanValues;

    public OrphanVariables(Dictionary<HashedString, object?> initialData)
    {
        OrphanValues = initialData;
    }

    /// <summary>Copies every entry in; a key already present takes the new value.</summary>
    public void AddRange(IEnumerable<KeyValuePair<HashedString, object?>> range)
    {
        foreach (var (key, value) in range)
            OrphanValues[key] = value;
    }

    public virtual bool GetBool(HashedString key, bool fallback) => GetValueIfType(key, fallback).value;

    public virtual string? GetString(HashedString key, string? fallback) => GetValueIfType(key, fallback).value;

    /// <summary>
    /// A stored 32-bit or 64-bit integer. One outside the 32-bit range is an error of the data: it
    /// is logged and the fallback answers, rather than failing whoever asked.
    /// </summary>
    public virtual int GetInt(HashedString key, int fallback)
    {
        var (small, isInt) = GetValueIfType(key, fallback);
        if (isInt)
            return small;
        var (large, isLong) = GetValueIfType(key, 0L);
        if (!isLong)
            return fallback;
        if (large is > int.MaxValue or < int.MinValue)
        {
            Log.Error($"[OrphanVariables] The value {large} of \"{key.originalString}\" does not fit a 32-bit integer; using {fallback}");
            return fallback;
        }
        return (int)large;
    }

    public virtual float GetFloat(HashedString key, float fallback)
    {
        var (single, isFloat) = GetValueIfType(key, fallback);
        if (isFloat)
            return single;
        var (wide, isDouble) = GetValueIfType(key, 0.0);
        return isDouble ? (float)wide : fallback;
    }

    public virtual double GetDouble(HashedString key, double fallback)
    {
        var (wide, isDouble) = GetValueIfType(key, fallback);
        if (isDouble)
            return wide;
        var (single, isFloat) = GetValueIfType(key, 0f);
        return isFloat ? single : fallback;
    }

    /// <summary>The stored value when it is a T (or a subclass of T); otherwise the fallback. A null value counts as absent.</summary>
    public virtual (T value, bool found) GetValueIfType<T>(HashedString key, T fallback)
    {
        if (key is not null && OrphanValues.TryGetValue(key, out var stored) && stored is T typed)
            return (typed, true);
        return (fallback, false);
    }
}
