namespace Engine.Text;

/// <summary>Parsed rich text: the visible text split into styled runs, and the link ids by link index.</summary>
public sealed class RichText
{
    public static readonly RichText Empty = new("", [], []);

    private string? plainText;
    private bool plainRunOfBuffer;

    public RichText(string plainText, IReadOnlyList<RichTextRun> runs, IReadOnlyList<string> linkIds)
    {
        this.plainText = plainText;
        Characters = plainText.AsMemory();
        Runs = runs;
        LinkIds = linkIds;
    }

    /// <summary>The text without its tags; character indexes refer to it.</summary>
    public string PlainText => plainText ??= Characters.ToString();

    /// <summary>The plain text's characters, which layout reads: a label's own buffer for a label's own plain text.</summary>
    internal ReadOnlyMemory<char> Characters { get; private set; }

    public IReadOnlyList<RichTextRun> Runs { get; }

    /// <summary>One entry per link tag, in the order the tags appear.</summary>
    public IReadOnlyList<string> LinkIds { get; }

    /// <summary>A label's own plain text, set again for each text it shows instead of made anew.</summary>
    internal static RichText NewPlain() => new("", new List<RichTextRun>(1), []);

    /// <summary>
    /// Makes this text (one of <see cref="NewPlain"/>) the given plain characters, as <see cref="FromPlain"/> would,
    /// reading them where they are: they must stay unchanged while its layout is in use.
    /// </summary>
    internal void SetPlain(ReadOnlyMemory<char> text)
    {
        var runs = (List<RichTextRun>)Runs;
        runs.Clear();
        Characters = text;
        plainText = null;
        plainRunOfBuffer = true;
        // The single run's own text is left empty here: layout reads its characters through RunLength and Characters.
        if (text.Length > 0) runs.Add(new RichTextRun("", 0, false, null, null, -1));
    }

    /// <summary>Characters in one run; the plain single run of <see cref="SetPlain"/> spans the whole text.</summary>
    internal int RunLength(int run) => plainRunOfBuffer ? Characters.Length : Runs[run].Text.Length;

    public int CharacterCount => Characters.Length;

    /// <summary>Plain text as a single unstyled run.</summary>
    public static RichText FromPlain(string? text) =>
        string.IsNullOrEmpty(text) ? Empty : new RichText(text, [new RichTextRun(text, 0, false, null, null, -1)], []);
}
