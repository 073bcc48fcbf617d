namespace Vantor;

/// <summary>
/// Matches content ids ("category/name") against a set that may hold "*" and prefix wildcards
/// ending in "/*".
/// </summary>
public static class ContentIDMatching
{
    public const string WILDCARD = "*";
    public const char DELIMITER = '/';

    private static readonly HashedString wildcardID = WILDCARD;

    public static bool Matches(IReadOnlySet<HashedString> set, HashedString? id)
    {
        if (id is null) return set.Contains(wildcardID);
        if (set.Contains(id) || set.Contains(wildcardID)) return true;
        var text = id.originalString;
        for (var i = text.IndexOf(DELIMITER); i >= 0; i = text.IndexOf(DELIMITER, i + 1))
        {
            if (set.Contains(new HashedString(string.Concat(text.AsSpan(0, i + 1), WILDCARD)))) return true;
        }
        return false;
    }

    /// <summary>The text before the first "*", or none when the id holds no wildcard.</summary>
    public static string? WildcardPrefix(HashedString id)
    {
        var star = id.originalString.IndexOf(WILDCARD, StringComparison.Ordinal);
        return star < 0 ? null : id.originalString[..star];
    }

    public static void RemoveWithPrefix(HashSet<HashedString> set, string prefix) =>
        set.RemoveWhere(id => id.originalString.StartsWith(prefix, StringComparison.Ordinal));
}
