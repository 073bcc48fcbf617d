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
    public TextTokenKind Kind { get; } = kind;

    public List<TextSpan> Spans { get; } = [];

    public static List<TextToken> Split(RichText text)
    {
        var tokens = new List<TextToken>();
        for (var r = 0; r < text.Runs.Count; r++)
        {
            var run = text.Runs[r];
            var s = run.Text;
            var j = 0;
            while (j < s.Length)
            {
                if (s[j] == '\n')
                {
                    var newline = new TextToken(TextTokenKind.Newline);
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
                    var token = new TextToken(kind);
                    token.Spans.Add(span);
                    tokens.Add(token);
                }
                j = k;
            }
        }
        return tokens;
    }

    // A no-break space is part of its word, as its name promises.
    private static TextTokenKind KindOf(char c) => c is ' ' or '\t' or '\r' ? TextTokenKind.Space : TextTokenKind.Word;
}
