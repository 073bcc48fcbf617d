using System.Buffers;
using System.Globalization;
using System.Text;

namespace Vantor;

/// <summary>The token scanner, the tag-property parser and the string-builder pool shared by the text formatters.</summary>
public static class TextTools
{
    /// <summary>Appends the replacement of a token to the output.</summary>
    public delegate void TokenFound(ref string token, StringBuilder output);

    /// <summary>Answers whether a token may be replaced.</summary>
    public delegate bool CanUseToken(ref string token);

    /// <summary>Reusable builders, so formatting a label does not allocate one per call.</summary>
    public static readonly Stack<StringBuilder> stringBuffers = new();

    public static readonly char[] whiteSpaceDelimiters = [' '];

    public static StringBuilder GetOrCreateStringBuffer()
    {
        var builder = stringBuffers.Count > 0 ? stringBuffers.Pop() : new StringBuilder();
        builder.Clear();
        return builder;
    }

    public static void ReturnStringBuffer(StringBuilder builder)
    {
        builder.Clear();
        stringBuffers.Push(builder);
    }

    /// <summary>
    /// Replaces every prefix…suffix token. The last prefix before a suffix opens the token; a token the
    /// filter rejects stays open, so a later suffix can close a longer one. Returns the input object
    /// itself when nothing was replaced.
    /// </summary>
    public static string FindAndReplaceTokens(string input, char tokenPrefix, char tokenSuffix, TokenFound tokenFoundAction, CanUseToken? canUseToken)
    {
        var output = GetOrCreateStringBuffer();
        var replacements = AppendReplacingTokens(input, output, tokenPrefix, tokenSuffix, tokenFoundAction, canUseToken);
        var result = replacements == 0 ? input : output.ToString();
        ReturnStringBuffer(output);
        return result;
    }

    /// <summary>
    /// Appends the input with its tokens replaced as <see cref="FindAndReplaceTokens"/> replaces them, and
    /// returns how many were: a text read as characters and written into a builder makes no string.
    /// </summary>
    public static int AppendReplacingTokens(ReadOnlySpan<char> input, StringBuilder output, char tokenPrefix, char tokenSuffix, TokenFound tokenFoundAction, CanUseToken? canUseToken)
    {
        var copyPosition = 0;
        var openPosition = -1;
        var replacements = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var c = input[i];
            if (c == tokenPrefix)
            {
                openPosition = i;
            }
            else if (c == tokenSuffix && openPosition >= 0)
            {
                var token = TokenText(input.Slice(openPosition + 1, i - openPosition - 1));
                if (canUseToken is not null && !canUseToken(ref token)) continue;
                output.Append(input[copyPosition..openPosition]);
                tokenFoundAction(ref token, output);
                copyPosition = i + 1;
                openPosition = -1;
                replacements++;
            }
        }
        output.Append(input[copyPosition..]);
        return replacements;
    }

    /// <summary>
    /// Appends the input formatted by one formatter, then the other: the first's characters are kept in a
    /// pooled array between the two, so the chain makes no string.
    /// </summary>
    public static void AppendFormatted(ReadOnlySpan<char> input, ITextFormatter first, ITextFormatter second, StringBuilder output)
    {
        var between = GetOrCreateStringBuffer();
        char[]? characters = null;
        try
        {
            first.AppendFormatted(input, between);
            var length = between.Length;
            characters = ArrayPool<char>.Shared.Rent(Math.Max(length, 1));
            between.CopyTo(0, characters, 0, length);
            ReturnStringBuffer(between);
            between = null;
            second.AppendFormatted(characters.AsSpan(0, length), output);
        }
        finally
        {
            if (between is not null) ReturnStringBuffer(between);
            if (characters is not null) ArrayPool<char>.Shared.Return(characters);
        }
    }

    // The tokens met so far, by their characters: a text is formatted again at every change of its numbers
    // (a timer's each second), and its tokens are the same few strings each time. Per thread, as formatting
    // runs on workers too; bounded, so texts fed from outside cannot grow it without end.
    [ThreadStatic] private static HashSet<string>? seenTokens;
    private const int MaxSeenTokens = 512;

    /// <summary>The token's text: the string met before with these characters, or a new one kept for next time.</summary>
    private static string TokenText(ReadOnlySpan<char> characters)
    {
        var seen = seenTokens ??= new HashSet<string>(StringComparer.Ordinal);
        if (seen.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(characters, out var known)) return known;
        if (seen.Count >= MaxSeenTokens) seen.Clear();
        var made = characters.ToString();
        seen.Add(made);
        return made;
    }

    /// <summary>
    /// Fills <paramref name="properties"/> from the inside of a tag: pieces split at spaces, "name=value"
    /// pieces with the value percent-decoded, bare pieces as keys without a value. The tag name is the first piece.
    /// </summary>
    public static void ParseTagProperties(SmartDictionary properties, string tagInsideText)
    {
        properties.Clear();
        foreach (var piece in tagInsideText.Split(whiteSpaceDelimiters))
        {
            if (piece.Length == 0) continue;
            var equals = piece.IndexOf('=');
            if (equals < 0) properties[piece] = null;
            else properties[piece[..equals]] = Uri.UnescapeDataString(piece[(equals + 1)..]);
        }
    }

    public static SmartDictionary ParseTagProperties(string tagInsideText)
    {
        var properties = new SmartDictionary();
        ParseTagProperties(properties, tagInsideText);
        return properties;
    }

    /// <summary>
    /// A name not in <paramref name="usedNames"/>: the preferred name itself, else its base with a counter
    /// of at least <paramref name="numberWidth"/> digits, counting on from its trailing number.
    /// </summary>
    public static string IncrementName(string preferredName, ICollection<HashedString> usedNames, int numberWidth)
    {
        if (!usedNames.Contains(preferredName)) return preferredName;
        SplitNameString(preferredName, out var baseName, out var number);
        var format = "D" + Math.Max(numberWidth, 1).ToString(CultureInfo.InvariantCulture);
        while (true)
        {
            number++;
            var candidate = baseName + number.ToString(format, CultureInfo.InvariantCulture);
            if (!usedNames.Contains(candidate)) return candidate;
        }
    }

    /// <summary>Splits "name07" into "name" and 7; a name without trailing digits, or with a one-character base, is kept whole with 1.</summary>
    public static void SplitNameString(string name, out string baseName, out long number)
    {
        var position = FindLastIndexOfNonNumber(name);
        if (position >= 1 && long.TryParse(name.AsSpan(position + 1), NumberStyles.None, CultureInfo.InvariantCulture, out number))
        {
            baseName = name[..(position + 1)];
            return;
        }
        baseName = name;
        number = 1;
    }

    /// <summary>The position of the last non-digit that is followed only by digits up to the end, or -1.</summary>
    public static int FindLastIndexOfNonNumber(string name)
    {
        var i = name.Length - 1;
        while (i >= 0 && char.IsAsciiDigit(name[i])) i--;
        return i == name.Length - 1 ? -1 : i;
    }
}
