namespace Engine.Text;

internal enum TextTokenKind
{
    Word,
    Space,
    Newline,
}

/// <summary>A stretch of the plain text inside one run.</summary>
internal readonly record struct TextSpan(int Run, int Start, int Length);

/// <summary>A word, a run of spaces or a newline; a word keeps its pieces when its style changes inside it.</summary>
internal sealed class TextToken(TextTokenKind kind)
{
    public TextTokenKind Kind { get; private set; } = kind;

    public List<TextSpan> Spans { get; } = [];

    /// <summary>Splits into the given list; its old tokens wait in spare and are taken again before any is made.</summary>
    public static void Split(RichText text, List<TextToken> tokens, List<TextToken> spare)
    {
        spare.AddRange(tokens);
        tokens.Clear();

        TextToken Take(TextTokenKind kind)
        {
            if (spare.Count == 0) return new TextToken(kind);
            var token = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            token.Kind = kind;
            token.Spans.Clear();
            return token;
        }

        for (var r = 0; r < text.Runs.Count; r++)
        {
            var run = text.Runs[r];
            var s = text.Characters.Span.Slice(run.Start, text.RunLength(r));
            var j = 0;
            while (j < s.Length)
            {
                if (s[j] == '\n')
                {
                    var newline = Take(TextTokenKind.Newline);
                    newline.Spans.Add(new TextSpan(r, run.Start + j, 1));
                    tokens.Add(newline);
                    j++;
                    continue;
                }

                var kind = KindOf(s[j]);
                var k = j + 1;
                while (k < s.Length && s[k] != '\n' && KindOf(s[k]) == kind) k++;
                var span = new TextSpan(r, run.Start + j, k - j);
                if (tokens.Count > 0 && tokens[^1].Kind == kind)
                {
                    tokens[^1].Spans.Add(span);
                }
                else
                {
                    var token = Take(kind);
                    token.Spans.Add(span);
                    tokens.Add(token);
                }
                j = k;
            }
        }
    }

    // A no-break space is part of its word, as its name promises.
    private static TextTokenKind KindOf(char c) => c is ' ' or '\t' or '\r' ? TextTokenKind.Space : TextTokenKind.Word;
}
