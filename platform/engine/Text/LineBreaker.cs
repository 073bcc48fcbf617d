using Engine.Rendering;

namespace Engine.Text;

/// <summary>A placed piece of a line, x from the line's left edge.</summary>
internal readonly record struct LinePiece(TextSpan Span, float X, float Width, bool IsSpace);

internal sealed class BrokenLine
{
    public List<LinePiece> Pieces { get; } = [];
    public float Width { get; set; }
    public float Height { get; set; }
    public bool ParagraphEnd { get; set; }
    public int StyleRun { get; set; }
}

/// <summary>
/// Splits tokens into lines at one font size. Wrapping breaks at spaces, drops the spaces at a
/// break, and breaks a word by characters only when it is wider than a whole line.
/// </summary>
internal sealed class LineBreaker
{
    // Measurements are sums of floats: a text exactly as wide as its box must still fit.
    public const float Tolerance = 0.001f;

    private RichText text = RichText.Empty;
    private ITextMeasurer measurer = SimpleTextMeasurer.Instance;
    private string? font;
    private string? boldFont;
    private float fontSize;
    private bool wrap;
    private float width;
    private readonly List<BrokenLine> lines = [];
    private readonly List<LinePiece> pendingSpaces = [];
    private float pendingWidth;
    private BrokenLine current = new();
    private bool continuation;
    // A best fit breaks the same text at many sizes: each pass takes the lines and widths of the last.
    private readonly List<BrokenLine> spareLines = [];
    private float[] widths = [];


    public IReadOnlyList<BrokenLine> Lines => lines;

    public bool BrokeWord { get; private set; }

    public float MaxWidth
    {
        get
        {
            var max = 0f;
            for (var i = 0; i < lines.Count; i++) max = i == 0 ? lines[i].Width : MathF.Max(max, lines[i].Width);
            return max;
        }
    }

    /// <summary>Breaks a text in place of the lines of the last run: a label laid out again makes no new lines.</summary>
    public void Run(RichText text, IReadOnlyList<TextToken> tokens, ITextMeasurer measurer,
        string? font, float fontSize, bool wrap, float width)
    {
        this.text = text;
        this.measurer = measurer;
        if (boldFont is null || !string.Equals(this.font, font, StringComparison.Ordinal)) boldFont = FontStyles.Bold(font);
        this.font = font;
        this.wrap = wrap;
        this.width = width;
        Rerun(tokens, fontSize);
    }

    /// <summary>Breaks the same text again at another size, in place of the lines of the last run.</summary>
    public void Rerun(IReadOnlyList<TextToken> tokens, float size)
    {
        spareLines.AddRange(lines);
        lines.Clear();
        spareLines.Add(current);
        pendingSpaces.Clear();
        pendingWidth = 0f;
        continuation = false;
        BrokeWord = false;
        fontSize = size;
        Break(tokens);
    }

    private BrokenLine NewLine(int styleRun)
    {
        if (spareLines.Count == 0) return new BrokenLine { StyleRun = styleRun };
        var line = spareLines[^1];
        spareLines.RemoveAt(spareLines.Count - 1);
        line.Pieces.Clear();
        line.Width = 0f;
        line.Height = 0f;
        line.ParagraphEnd = false;
        line.StyleRun = styleRun;
        return line;
    }

    public float TotalHeight(float lineSpacing, int count)
    {
        var total = 0f;
        for (var i = 0; i < count; i++) total += i < count - 1 ? lines[i].Height * lineSpacing : lines[i].Height;
        return total;
    }

    // The bold name is made once a font, not once a bold word measured.
    public string? FontOf(int run) => text.Runs[run].Bold ? boldFont : font;

    public float SizeOf(int run) => text.Runs[run].Size ?? fontSize;

    public float Measure(TextSpan span) =>
        measurer.MeasureText(text.Characters.Span.Slice(span.Start, span.Length), FontOf(span.Run), SizeOf(span.Run)).X;

    public float LineHeightOf(int run) => measurer.LineHeight(FontOf(run), SizeOf(run));

    private void Break(IReadOnlyList<TextToken> tokens)
    {
        current = NewLine(tokens.Count > 0 ? tokens[0].Spans[0].Run : 0);
        if (tokens.Count == 0) return;
        // Indexed: a foreach over the read-only list would box its enumerator on every pass.
        for (var t = 0; t < tokens.Count; t++)
        {
            var token = tokens[t];
            switch (token.Kind)
            {
                case TextTokenKind.Newline:
                    EndLine(paragraphEnd: true, nextStyleRun: token.Spans[0].Run);
                    continuation = false;
                    break;
                case TextTokenKind.Space:
                    if (continuation && current.Pieces.Count == 0) break;
                    foreach (var span in token.Spans)
                    {
                        var w = Measure(span);
                        pendingSpaces.Add(new LinePiece(span, 0f, w, true));
                        pendingWidth += w;
                    }
                    break;
                default:
                    PlaceWord(token);
                    break;
            }
        }
        EndLine(paragraphEnd: true, nextStyleRun: current.StyleRun);
    }

    private void PlaceWord(TextToken word)
    {
        // A plain loop: the query made a delegate and an iterator for every word laid out.
        if (widths.Length < word.Spans.Count) widths = new float[word.Spans.Count];
        var sum = 0d;
        for (var i = 0; i < word.Spans.Count; i++) sum += widths[i] = Measure(word.Spans[i]);
        var wordWidth = (float)sum;
        if (!wrap || current.Width + pendingWidth + wordWidth <= width + Tolerance)
        {
            FlushSpaces();
            PlaceSpans(word.Spans, widths);
            return;
        }

        var fitsAlone = wordWidth <= width + Tolerance;
        if (current.Pieces.Count > 0)
        {
            BreakLine();
        }
        else
        {
            // Indentation at a paragraph start that pushes the first word over the edge is given up.
            DropSpaces();
        }
        if (fitsAlone)
        {
            PlaceSpans(word.Spans, widths);
            return;
        }

        BrokeWord = true;
        foreach (var span in word.Spans) PlaceByCharacters(span);
    }

    private void PlaceByCharacters(TextSpan span)
    {
        var pos = 0;
        while (pos < span.Length)
        {
            var rest = span with { Start = span.Start + pos, Length = span.Length - pos };
            var (count, w) = LongestFit(rest, width - current.Width);
            if (count == 0)
            {
                if (current.Pieces.Count > 0)
                {
                    BreakLine();
                    continue;
                }
                // A line holds at least one character, however narrow the box.
                count = char.IsHighSurrogate(text.Characters.Span[rest.Start]) && rest.Length > 1 ? 2 : 1;
                w = Measure(rest with { Length = count });
            }
            Place(new LinePiece(rest with { Length = count }, current.Width, w, false));
            pos += count;
            if (pos < span.Length) BreakLine();
        }
    }

    private (int Count, float Width) LongestFit(TextSpan span, float available)
    {
        var best = (0, 0f);
        for (var k = 1; k <= span.Length; k++)
        {
            if (k < span.Length && char.IsHighSurrogate(text.Characters.Span[span.Start + k - 1])) continue;
            var w = Measure(span with { Length = k });
            if (w > available + Tolerance) break;
            best = (k, w);
        }
        return best;
    }

    private void PlaceSpans(List<TextSpan> spans, float[] widths)
    {
        for (var i = 0; i < spans.Count; i++) Place(new LinePiece(spans[i], current.Width, widths[i], false));
    }

    private void Place(LinePiece piece)
    {
        current.Pieces.Add(piece with { X = current.Width });
        current.Width += piece.Width;
        current.Height = MathF.Max(current.Height, LineHeightOf(piece.Span.Run));
    }

    private void FlushSpaces()
    {
        foreach (var space in pendingSpaces) Place(space);
        DropSpaces();
    }

    private void DropSpaces()
    {
        pendingSpaces.Clear();
        pendingWidth = 0f;
    }

    private void BreakLine()
    {
        EndLine(paragraphEnd: false, nextStyleRun: current.Pieces.Count > 0 ? current.Pieces[^1].Span.Run : current.StyleRun);
        continuation = true;
    }

    private void EndLine(bool paragraphEnd, int nextStyleRun)
    {
        DropSpaces();
        if (current.Pieces.Count == 0) current.Height = LineHeightOf(current.StyleRun);
        current.ParagraphEnd = paragraphEnd;
        lines.Add(current);
        current = NewLine(nextStyleRun);
    }
}
