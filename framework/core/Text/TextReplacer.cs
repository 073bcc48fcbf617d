using System.Collections;
using System.Text;

namespace Vantor;

/// <summary>Replaces "{name}" by the text stored under that name; unknown names and "{}" stay as written.</summary>
public class TextReplacer : ITextFormatter, IEnumerable<KeyValuePair<string, string>>
{
    public char replacementPrefix = '{';
    public char replacementSuffix = '}';

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string this[string key]
    {
        get => values[key];
        set => values[key] = value;
    }

    public int Count => values.Count;

    public void Add(string key, string value) => values.Add(key, value);

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();

    public bool ContainsKey(string key) => values.ContainsKey(key);

    public bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);

    public string FormatText(string input) =>
        TextTools.FindAndReplaceTokens(input, replacementPrefix, replacementSuffix, replace ??= Replace, null);

    public void AppendFormatted(ReadOnlySpan<char> input, StringBuilder output) =>
        TextTools.AppendReplacingTokens(input, output, replacementPrefix, replacementSuffix, replace ??= Replace, null);

    // Made once: a method group is a new delegate at every use, and texts are formatted every frame.
    private TextTools.TokenFound? replace;

    private void Replace(ref string token, StringBuilder output) => AppendReplacement(token, output);

    /// <summary>Appends the text stored under the token's name, or the token as written when there is none.</summary>
    public void AppendReplacement(string token, StringBuilder output)
    {
        if (token.Length > 0 && values.TryGetValue(token, out var text)) output.Append(text);
        else output.Append(replacementPrefix).Append(token).Append(replacementSuffix);
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => values.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
