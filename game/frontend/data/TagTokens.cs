using Vantor;

namespace Orvia.Frontend;

/// <summary>The applicability test of the tag formatters: a token applies when its inside starts with the tag, ignoring case.</summary>
internal static class TagTokens
{
    public static TextTools.CanUseToken StartsWith(string tag) =>
        (ref string token) => token.StartsWith(tag, StringComparison.InvariantCultureIgnoreCase);
}
