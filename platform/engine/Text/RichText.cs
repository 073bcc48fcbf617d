namespace Engine.Text;

/// <summary>Parsed rich text: the visible text split into styled runs, and the link ids by link index.</summary>
public sealed class RichText
{
    public static readonly RichText Empty = new("", [], []);

    public RichText(string plainText, IReadOnlyList<RichTextRun> runs, IReadOnlyList<string> linkIds)
    {
        PlainText = plainText;
        Runs = runs;
        LinkIds = linkIds;
    }

    /// <summary>The text without its tags; character indexes refer to it.</summary>
    public string PlainText { get; private set; }

    public IReadOnlyList<RichTextRun> Runs { get; }

    /// <summary>One entry per link tag, in the order the tags appear.</summary>
    public IReadOnlyList<string> LinkIds { get; }

    /// <summary>A label's own plain text, set again for each text it shows instead of made anew.</summary>
    internal static RichText NewPlain() => new("", new List<RichTextRun>(1), []);

    /// <summary>Makes this text (one of <see cref="NewPlain"/>) the given plain text, as <see cref="FromPlain"/> would.</summary>
    internal void SetPlain(string text)
    {
        var runs = (List<RichTextRun>)Runs;
        runs.Clear();
        PlainText = text;
        if (text.Length > 0) runs.Add(new RichTextRun(text, 0, false, null, null, -1));
    }

    public int CharacterCount => PlainText.Length;

    /// <summary>Plain text as a single unstyled run.</summary>
    public static RichText FromPlain(string? text) =>
        string.IsNullOrEmpty(text) ? Empty : new RichText(text, [new RichTextRun(text, 0, false, null, null, -1)], []);
}
