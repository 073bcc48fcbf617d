namespace Vantor;

/// <summary>
/// A map from hashed keys to values of any type: the parameters of messages, the arguments of UI
/// entities and the property bags of static data. Typed reads convert what is stored into what the
/// reader asks for, since values often arrive as text (from a query string, for example).
/// </summary>
public class SmartDictionary : Dictionary<HashedString, object?>
{
    public static readonly HashedString QUERY_NAME_KEY = "queryName";
    public static readonly HashedString ORIGINAL_QUERY_KEY = "originalQuery";
    public const string ESCAPED_QUESTION_MARK = "%3F";
    public const string ESCAPED_EQUALS = "%3D";
    public const string ESCAPED_AMPERSAND = "%26";

    public SmartDictionary()
    {
    }

    /// <summary>Copies the entries; the values themselves are shared.</summary>
    public SmartDictionary(IDictionary<HashedString, object?> other)
        : base(other)
    {
    }

    public string? queryName
    {
        get => GetValue<string?>(QUERY_NAME_KEY, null);
        set => this[QUERY_NAME_KEY] = value;
    }

    public string? originalQuery
    {
        get => GetValue<string?>(ORIGINAL_QUERY_KEY, null);
        set => this[ORIGINAL_QUERY_KEY] = value;
    }

    public T GetValue<T>(HashedString key, T fallback) =>
        TryGetValue(key, out var value) ? Cast(value, fallback) : fallback;

    /// <summary>
    /// Not supported: the generic look-up every map offers would skip the typed conversion.
    /// </summary>
    public object? GetValueOrDefault(HashedString key) =>
        throw new NotSupportedException("Use GetValue<object>(key : HashedString) instead");

    public object? GetValueOrDefault(HashedString key, object? defaultValue) =>
        throw new NotSupportedException("Use GetValue<object>(key : HashedString) instead");

    public static T Cast<T>(object? value, T fallback) => ValueConversion.Cast(value, fallback);

    public static bool DynamicCast(object? value, Type type, out object? result) =>
        ValueConversion.DynamicCast(value, type, out result);

    /// <summary>Parses "name?key=value&amp;key=value"; without a "?" the whole text is pairs.</summary>
    public static SmartDictionary ConstructFromQuery(string queryString)
    {
        ArgumentNullException.ThrowIfNull(queryString);
        var pieces = queryString.Split('?');
        SmartDictionary result;
        if (pieces.Length >= 2)
        {
            result = ConstructFromQueryWithoutName(pieces[1], true);
            result.queryName = pieces[0];
        }
        else
        {
            result = ConstructFromQueryWithoutName(queryString, true);
        }
        result.originalQuery = queryString;
        return result;
    }

    public static SmartDictionary ConstructFromQueryWithoutName(string queryString, bool isEscaped)
    {
        ArgumentNullException.ThrowIfNull(queryString);
        var result = new SmartDictionary();
        foreach (var pair in queryString.Split('&'))
        {
            var parts = pair.Split('=');
            var key = isEscaped ? UnescapeQueryFragment(parts[0]) : parts[0];
            string? value = null;
            if (parts.Length >= 2)
                value = isEscaped ? UnescapeQueryFragment(parts[1]) : parts[1];
            result[key] = value;
        }
        result.originalQuery = queryString;
        return result;
    }

    public static string EscapeQueryFragment(string fragment) => fragment
        .Replace("?", ESCAPED_QUESTION_MARK, StringComparison.Ordinal)
        .Replace("=", ESCAPED_EQUALS, StringComparison.Ordinal)
        .Replace("&", ESCAPED_AMPERSAND, StringComparison.Ordinal);

    public static string UnescapeQueryFragment(string fragment) => fragment
        .Replace(ESCAPED_QUESTION_MARK, "?", StringComparison.Ordinal)
        .Replace(ESCAPED_EQUALS, "=", StringComparison.Ordinal)
        .Replace(ESCAPED_AMPERSAND, "&", StringComparison.Ordinal);
}
