using System.Collections.Concurrent;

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
        foreach (var key in WildcardKeysOf(id.originalString))
            if (set.Contains(key)) return true;
        return false;
    }

    // The "category/*" keys that cover an id, made once per id: locks are asked about every frame. Only
    // what the text alone decides is kept, so nothing here depends on a game; the count is capped
    // against ids made up at run time.
    private static readonly ConcurrentDictionary<string, HashedString[]> wildcardKeys = new(StringComparer.Ordinal);
    private const int MaxKeptIds = 4096;

    private static HashedString[] WildcardKeysOf(string text)
    {
        if (wildcardKeys.TryGetValue(text, out var kept)) return kept;
        var keys = new List<HashedString>();
        for (var i = text.IndexOf(DELIMITER); i >= 0; i = text.IndexOf(DELIMITER, i + 1))
            keys.Add(new HashedString(string.Concat(text.AsSpan(0, i + 1), WILDCARD)));
        HashedString[] made = [.. keys];
        if (wildcardKeys.Count < MaxKeptIds) wildcardKeys.TryAdd(text, made);
        return made;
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
