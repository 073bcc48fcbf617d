using System.Text;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Replaces each "[key]" by the localised text of that key, itself formatted by the default formatters,
/// so references nest. A chain of references deeper than <see cref="MaxDepth"/> (a cycle in the data)
/// is left as written and logged once per key instead of recursing without end.
/// </summary>
public sealed class LocalizationReferenceReplacer : ITextFormatter
{
    public const int MaxDepth = 8;

    public char replacementPrefix = '[';
    public char replacementSuffix = ']';
    public ILocalizer localizer;

    private readonly HashSet<string> reportedCycles = new(StringComparer.Ordinal);
    private int depth;

    public LocalizationReferenceReplacer(ILocalizer localizer)
    {
        this.localizer = localizer;
    }

    public string FormatText(string input) =>
        TextTools.FindAndReplaceTokens(input, replacementPrefix, replacementSuffix, replaceReference ??= ReplaceReference, null);

    public void AppendFormatted(ReadOnlySpan<char> input, StringBuilder output) =>
        TextTools.AppendReplacingTokens(input, output, replacementPrefix, replacementSuffix, replaceReference ??= ReplaceReference, null);

    // Made once: a method group is a new delegate at every use, and texts are formatted every frame.
    private TextTools.TokenFound? replaceReference;

    private void ReplaceReference(ref string token, StringBuilder output)
    {
        if (depth >= MaxDepth)
        {
            if (reportedCycles.Add(token))
                Log.Error($"[LocalizationReferenceReplacer] The reference \"{replacementPrefix}{token}{replacementSuffix}\" nests deeper than {MaxDepth} levels; it probably refers back to itself. It is left unexpanded.");
            output.Append(replacementPrefix).Append(token).Append(replacementSuffix);
            return;
        }
        depth++;
        try
        {
            output.Append(localizer.Localize(token));
        }
        finally
        {
            depth--;
        }
    }
}
