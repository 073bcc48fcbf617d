using System.Numerics;

namespace Engine.Text;

/// <summary>
/// Text laid out in a box: lines and glyph runs positioned with the box's bottom-left corner as
/// origin (y up), the font size actually used, and the preferred size a layout fitter asks for.
/// </summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new();

    private readonly List<TextLine> lines = [];
    private readonly List<TextGlyphRun> runs = [];

    /// <summary>An empty layout to be filled, and refilled in place when its label's text changes.</summary>
    internal TextLayout() { }

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The visible runs, in reading order; characters past the visible maximum are left out.</summary>
    public IReadOnlyList<TextGlyphRun> Runs => runs;

    /// <summary>Link ids by link index, as the markup declared them.</summary>
    public IReadOnlyList<string> LinkIds { get; private set; } = [];

    /// <summary>The base font size used: the label's size, or the best fit when auto-sizing.</summary>
    public float FontSize { get; private set; }

    /// <summary>Characters of the plain text (tags removed); the unit of the visible maximum.</summary>
    public int CharacterCount { get; private set; }

    /// <summary>Width of the widest line with wrapping off, at the label's own font size.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>Height of all lines at the box width and the label's own font size.</summary>
    public float PreferredHeight { get; private set; }

    internal List<TextLine> LineList => lines;

    internal List<TextGlyphRun> RunList => runs;

    internal void Set(IReadOnlyList<string> linkIds, float fontSize, int characterCount, float preferredWidth, float preferredHeight)
    {
        LinkIds = linkIds;
        FontSize = fontSize;
        CharacterCount = characterCount;
        PreferredWidth = preferredWidth;
        PreferredHeight = preferredHeight;
    }

    /// <summary>Index of the visible link under a point in the box, or -1.</summary>
    public int FindLinkIndex(Vector2 point)
    {
        foreach (var run in Runs)
        {
            if (run.LinkIndex < 0) continue;
            var line = Lines[run.LineIndex];
            if (point.X >= run.TopLeft.X && point.X < run.TopLeft.X + run.Width
                && point.Y >= line.Bottom && point.Y <= line.Top)
            {
                return run.LinkIndex;
            }
        }
        return -1;
    }

    public bool TryGetLinkAt(Vector2 point, out string linkId)
    {
        var index = FindLinkIndex(point);
        linkId = index >= 0 ? LinkIds[index] : "";
        return index >= 0;
    }
}
