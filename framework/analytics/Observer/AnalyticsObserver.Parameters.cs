using Engine.Diagnostics;

namespace Vantor.Analytics;

public partial class AnalyticsObserver
{
    /// <summary>
    /// The parameter a report cannot go without. Absent or null is logged as a warning and gives none; a value
    /// of another type is outside input gone wrong and is logged as an error. Either way the event is not sent.
    /// </summary>
    protected static T? Required<T>(SmartDictionary? parameters, HashedString key, string eventName) where T : class
    {
        if (parameters is null || !parameters.TryGetValue(key, out var value) || value is null)
        {
            LogMissing(eventName, key);
            return null;
        }
        if (value is T typed) return typed;
        Log.Error($"[AnalyticsObserver] \"{eventName}\" not sent: \"{key.originalString}\" is a {value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    protected static void LogMissing(string eventName, HashedString key) =>
        Log.Warning($"[AnalyticsObserver] \"{eventName}\" not sent: the message has no \"{key.originalString}\"");

    /// <summary>A parameter the report can do without: absent, null or of another type (logged) gives none.</summary>
    protected static T? Optional<T>(SmartDictionary? parameters, HashedString key) where T : class
    {
        if (parameters is null || !parameters.TryGetValue(key, out var value) || value is null) return null;
        if (value is T typed) return typed;
        Log.Warning($"[AnalyticsObserver] \"{key.originalString}\" is a {value.GetType().Name}, not a {typeof(T).Name}; it is left out");
        return null;
    }

    /// <summary>A plain value read with the bus's own conversions (text "12" reads as 12); what does not convert gives the fallback.</summary>
    protected static T Value<T>(SmartDictionary? parameters, HashedString key, T fallback)
    {
        if (parameters is null) return fallback;
        try
        {
            return parameters.GetValue(key, fallback);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Warning($"[AnalyticsObserver] \"{key.originalString}\" does not read as {typeof(T).Name} ({exception.Message}); the default is used");
            return fallback;
        }
    }

    /// <summary>A text parameter; absent, null or empty gives the fallback.</summary>
    protected static string? Text(SmartDictionary? parameters, HashedString key, string? fallback) =>
        Value<string?>(parameters, key, null) is { Length: > 0 } text ? text : fallback;

    /// <summary>Flags of the ad events: 1 for true, 2 for false.</summary>
    protected static int Flag(bool value) => value ? 1 : 2;

    /// <summary>Quantities are whole numbers, truncated toward zero; out of range saturates rather than wraps.</summary>
    protected static int Truncate(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
