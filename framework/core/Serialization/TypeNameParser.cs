/*
 * Turns a type-name text into a tree of Parsed records by plain string scanning. The TryParse that
 * reports a problem checks the length and bracket depth of the whole text once, then calls the
 * private overload, where TryParseName splits off the name, generic arguments and array marks.
 * Each generic argument goes through TryParseQualified back into that private overload, so the
 * recursion is bounded by the one check at the entry. No state is kept between calls.
 */
namespace Vantor;

/// <summary>
/// Reads a type name as written in "$type" ("Ns.Name`1[[Ns.Arg, Asm]][], Asm") into its parts
/// without loading anything.
/// </summary>
internal static class TypeNameParser
{
    /// <summary>Longer names than any of the system's own types, even fully qualified, are refused.</summary>
    public const int MaxLength = 4096;

    /// <summary>Bracket levels: a generic argument of a generic argument counts two per level.</summary>
    public const int MaxBracketDepth = 16;

    /// <summary>
    /// Name stops before the first bracket and keeps its arity suffix, as in "Ns.Name`1". Arguments
    /// is empty for a name without generic brackets, and IsArray is the same single true for "[]",
    /// "[,]" and "[][]".
    /// </summary>
    public sealed record Parsed(string Name, string? Assembly, IReadOnlyList<Parsed> Arguments, bool IsArray);

    /// <summary>
    /// Refuses oversized or too deeply nested names before reading them: the reading recurses per
    /// generic level, and so does the runtime's own type loading afterwards.
    /// </summary>
    public static bool TryParse(string typeName, string? assemblyName, out Parsed parsed, out string problem)
    {
        parsed = null!;
        if (typeName.Length + (assemblyName?.Length ?? 0) > MaxLength)
        {
            problem = $"it is longer than {MaxLength} characters";
            return false;
        }
        if (BracketDepth(typeName) is var depth and (< 0 or > MaxBracketDepth))
        {
            problem = depth < 0 ? "its brackets do not match" : $"it nests deeper than {MaxBracketDepth} brackets";
            return false;
        }
        // Set ahead of the parse, so it holds this text even on success; the problem means
        // something only when the result is false.
        problem = "it is not a type name";
        return TryParse(typeName, assemblyName, out parsed);
    }

    /// <summary>
    /// Gives the deepest nesting, or -1 when a bracket closes before it opens or is left open:
    /// "A[[B]][]" gives 2, "A]" gives -1.
    /// </summary>
    private static int BracketDepth(string text)
    {
        int depth = 0, deepest = 0;
        foreach (var c in text)
        {
            if (c == '[') deepest = Math.Max(deepest, ++depth);
            else if (c == ']' && --depth < 0) return -1;
        }
        return depth == 0 ? deepest : -1;
    }

    private static bool TryParse(string typeName, string? assemblyName, out Parsed parsed)
    {
        parsed = null!;
        if (!TryParseName(typeName, out var name, out var arguments, out var isArray)) return false;
        parsed = new Parsed(name, SimpleAssemblyName(assemblyName), arguments, isArray);
        return true;
    }

    /// <summary>A full "Name, Assembly[, Version=…]" text as found inside generic brackets.</summary>
    private static bool TryParseQualified(string text, out Parsed parsed)
    {
        parsed = null!;
        var comma = TopLevelComma(text);
        var typePart = comma < 0 ? text : text[..comma];
        var assemblyPart = comma < 0 ? null : text[(comma + 1)..];
        return TryParse(typePart.Trim(), assemblyPart, out parsed);
    }

    private static bool TryParseName(string text, out string name, out List<Parsed> arguments, out bool isArray)
    {
        arguments = [];
        isArray = false;
        var open = text.IndexOf('[');
        name = (open < 0 ? text : text[..open]).Trim();
        if (name.Length == 0) return false;
        var at = open;
        // Each pass consumes one bracket group and leaves the position just past it, so "L`1[[A,
        // X]][]" takes two passes: the argument, then the array mark. Without brackets the
        // position is -1 and the loop is skipped; any other character after a group refuses the
        // name.
        while (at >= 0 && at < text.Length)
        {
            if (text[at] != '[') return false;
            if (at + 1 < text.Length && text[at + 1] == '[')
            {
                // Generic arguments: "[[A, Asm],[B, Asm]]".
                var close = MatchingBracket(text, at);
                if (close < 0) return false;
                var inner = text[(at + 1)..close];
                foreach (var item in SplitTopLevel(inner))
                {
                    var trimmed = item.Trim();
                    if (trimmed.Length < 2 || trimmed[0] != '[' || trimmed[^1] != ']') return false;
                    if (!TryParseQualified(trimmed[1..^1], out var argument)) return false;
                    arguments.Add(argument);
                }
                at = close + 1;
            }
            else
            {
                // Array ranks: "[]" or "[,]".
                var close = text.IndexOf(']', at);
                // Only commas may stand between these brackets, so "L`1[A]", with a single pair,
                // is refused rather than read as an argument.
                if (close < 0 || text[(at + 1)..close].Trim(',').Length != 0) return false;
                isArray = true;
                at = close + 1;
            }
        }
        return true;
    }

    private static string? SimpleAssemblyName(string? assemblyName)
    {
        if (assemblyName is null) return null;
        var comma = assemblyName.IndexOf(',');
        return (comma < 0 ? assemblyName : assemblyName[..comma]).Trim();
    }

    private static int MatchingBracket(string text, int open)
    {
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            if (text[i] == '[') depth++;
            else if (text[i] == ']' && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// In "M`2[[A, X],[B, Y]], Asm" the inner commas sit at depth 2 or 1, so the index returned is
    /// that of the comma before Asm.
    /// </summary>
    private static int TopLevelComma(string text)
    {
        var depth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '[': depth++; break;
                case ']': depth--; break;
                case ',' when depth == 0: return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// The last piece is yielded even when empty, so a trailing comma, as in "[A],", produces an
    /// empty piece that TryParseName refuses by its length check.
    /// </summary>
    private static IEnumerable<string> SplitTopLevel(string text)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '[': depth++; break;
                case ']': depth--; break;
                case ',' when depth == 0:
                    yield return text[start..i];
                    start = i + 1;
                    break;
            }
        }
        yield return text[start..];
    }
}
