using System.Numerics;

namespace Engine.Text;

/// <summary>
/// Text laid out in a box: lines and glyph runs positioned with the box's bottom-left corner as
/// origin (y up), the font size actually used, and the preferred size a layout fitter asks for.
/// </summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new([], [], [], 0f, 0, 0f, 0f);

    internal TextLayout(
        IReadOnlyList<TextLine> lines,
        IReadOnlyList<TextGlyphRun> runs,
        IReadOnlyList<string> linkIds,
        float fontSize,
        int characterCount,
        float preferredWidth,
        float preferredHeight)
    {
        Lines = lines;
        Runs = runs;
        LinkIds = linkIds;
        FontSize = fontSize;
        CharacterCount = characterCount;
        PreferredWidth = preferredWidth;
        PreferredHeight = preferredHeight;
    }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The visible runs, in reading order; characters past the visible maximum are left out.</summary>
    public IReadOnlyList<TextGlyphRun> Runs { get; }

    /// <summary>Link ids by link index, as the markup declared them.</summary>
    public IReadOnlyList<string> LinkIds { get; }

    /// <summary>The base font size used: the label's size, or the best fit when auto-sizing.</summary>
    public float FontSize { get; }

    /// <summary>Characters of the plain text (tags removed); the unit of the visible maximum.</summary>
    public int CharacterCount { get; }

    /// <summary>Width of the widest line with wrapping off, at the label's own font size.</summary>
    public float PreferredWidth { get; }

    /// <summary>Height of all lines at the box width and the label's own font size.</summary>
    public float PreferredHeight { get; }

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
