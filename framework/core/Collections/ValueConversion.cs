using System.Globalization;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// The typed reads of <see cref="SmartDictionary"/>: a value stored as one type read as another,
/// always with the invariant culture.
/// </summary>
internal static class ValueConversion
{
    public static T Cast<T>(object? value, T fallback)
    {
        if (value is null) return fallback;
        if (value is T same) return same;

        var target = typeof(T);
        if (value is string text)
        {
            if (target == typeof(HashedString)) return (T)(object)new HashedString(text);
            if (target.IsEnum) return (T)ParseEnum(text, target);
            // A tag's "floorWithoutSuffix=true" or "truncatePlaces=0" is read at every formatting: parsed as the
            // conversion below parses it, without boxing the result. Text that does not parse goes on to it.
            if (typeof(T) == typeof(bool) && bool.TryParse(text, out var flag)) return (T)(object)flag;
            if (typeof(T) == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return (T)(object)whole;
            if (typeof(T) == typeof(double) && double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var real)) return (T)(object)real;
        }
        if (value is HashedString hashed && target == typeof(string)) return (T)(object)hashed.originalString;

        var underlying = Nullable.GetUnderlyingType(target);
        if (underlying is not null)
        {
            // Text never converts to an enumeration generally; parse it without the failure log.
            if (value is string enumText && underlying.IsEnum)
                return TryParseEnum(enumText, underlying, out var member) ? (T)member : fallback;
            return DynamicCast(value, underlying, out var converted) ? (T)converted! : fallback;
        }

        return DynamicCast(value, target, out var result) ? (T)result! : fallback;
    }

    public static bool DynamicCast(object? value, Type type, out object? result)
    {
        try
        {
            result = Convert(value, type);
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Log.Write(LogLevel.Exception, $"[SmartDictionary] {e.GetType().Name}: {e.Message}");
            result = null;
            return false;
        }
    }

    private static object? Convert(object? value, Type type)
    {
        var culture = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            // Floating numbers print with 15 (7) significant digits, as stored texts expect.
            switch (value)
            {
                case double d: return d.ToString("G15", culture);
                case float f: return f.ToString("G7", culture);
            }
        }
        if (value is null)
        {
            if (type.IsValueType) throw new InvalidCastException($"Null cannot be converted to {type.Name}.");
            return null;
        }
        if (type.IsInstanceOfType(value)) return value;
        return System.Convert.ChangeType(value, type, culture);
    }

    private static object ParseEnum(string text, Type enumType) =>
        TryParseEnum(text, enumType, out var member)
            ? member
            : throw new ArgumentException($"\"{text}\" is not a member of {enumType.Name}");

    /// <summary>A member name in exact letter case, or a decimal number.</summary>
    private static bool TryParseEnum(string text, Type enumType, out object member)
    {
        foreach (var name in Enum.GetNames(enumType))
        {
            if (string.Equals(name, text, StringComparison.Ordinal))
            {
                member = Enum.Parse(enumType, name);
                return true;
            }
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            member = Enum.ToObject(enumType, number);
            return true;
        }
        member = null!;
        return false;
    }
}
