using System.Globalization;
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Reads of message parameters that never log or throw: a parameter of an unexpected type reads as
/// absent. (The dictionary's own typed reads report a failed conversion.)
/// </summary>
public static class MessageParameters
{
    public static T? Object<T>(SmartDictionary parameters, string key) where T : class =>
        parameters.TryGetValue(key, out var raw) ? raw as T : null;

    public static string? Text(SmartDictionary parameters, string key) =>
        parameters.TryGetValue(key, out var raw) ? Text(raw) : null;

    /// <summary>A number stored as any numeric type or as invariant text; none otherwise.</summary>
    public static double? Number(SmartDictionary parameters, string key)
    {
        if (!parameters.TryGetValue(key, out var raw)) return null;
        return raw switch
        {
            double d => d,
            float f => f,
            int i => i,
            long l => l,
            short s => s,
            decimal m => (double)m,
            string or HashedString => double.TryParse(Text(raw), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : null,
            _ => null,
        };
    }

    internal static string? Text(object? raw) => raw switch
    {
        null => null,
        string text => text,
        HashedString hashed => hashed.originalString,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString(),
    };
}
