/*
 * Turns parsed text, settings and a measurer into placed lines and glyph runs. The static class
 * checks its arguments and makes a new layout, while TextLayouter does the work and can be kept to
 * refill the same one. It splits the text into tokens, breaks them into lines, searches for a size
 * when auto-sizing, places the lines from the top down and turns their pieces into runs. Token
 * lists and line breakers are reused between calls, so one TextLayouter must not run two layouts
 * at once.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>Lays rich text out in a box through the backend's text metrics.</summary>
public static class TextLayoutEngine
{
    public static TextLayout Layout(string? markup, TextLayoutSettings settings, ITextMeasurer measurer) =>
        Layout(RichTextParser.Parse(markup), settings, measurer);

    public static TextLayout Layout(RichText text, TextLayoutSettings settings, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(measurer);
        // The shared empty layout has no link ids, so text that declares links but shows nothing
        // gets its own layout to carry them.
        if (text.LinkIds.Count == 0 && (!TextLayouter.IsPositive(settings.FontSize) || text.CharacterCount == 0)) return TextLayout.Empty;
        var layout = new TextLayout();
        new TextLayouter().Layout(text, settings, settings.BoxSize, measurer, layout);
        return layout;
    }
}

/// <summary>
/// Lays texts out one after another into layouts it is handed, keeping its tokens and line breakers:
/// a label whose text changes every second lays it out again into its own layout and makes nothing.
/// </summary>
internal sealed class TextLayouter
{
    /// <summary>
    /// Sixteen halvings narrow a range of 10 to 72 down to 62 / 65536, under a thousandth of a
    /// unit.
    /// </summary>
    private const int BestFitSteps = 16;

    private readonly List<TextToken> tokens = [];
    private readonly List<TextToken> spareTokens = [];
    /// <summary>
    /// Lines at the label's own size, kept apart from the fitting passes because the preferred
    /// height comes from them even when auto-sizing picks another size.
    /// </summary>
    private readonly LineBreaker nominal = new();
    private readonly LineBreaker unwrapped = new();
    private readonly LineBreaker fitHigh = new();
    private readonly LineBreaker fitLow = new();

    /// <summary>Fills the layout (lines and runs cleared first) with the text laid out in a box of the given size.</summary>
    public void Layout(RichText text, TextLayoutSettings settings, Vector2 boxSize, ITextMeasurer measurer, TextLayout into)
    {
        var lines = into.LineList;
        var runs = into.RunList;
        lines.Clear();
        runs.Clear();
        if (!IsPositive(settings.FontSize) || text.CharacterCount == 0)
        {
            into.Set(text.LinkIds, 0f, 0, 0f, 0f);
            return;
        }

        TextToken.Split(text, tokens, spareTokens);
        var box = new Vector2(MathF.Max(0f, boxSize.X), MathF.Max(0f, boxSize.Y));
        var spacing = float.IsFinite(settings.LineSpacing) ? MathF.Max(0f, settings.LineSpacing) : 1f;

        nominal.Run(text, tokens, measurer, settings.Font, settings.FontSize, settings.WordWrap, box.X);
        var fontSize = settings.FontSize;
        var pass = nominal;
        if (settings.AutoSize)
        {
            fontSize = BestFit(text, settings, measurer, box, spacing, out pass);
        }

        var keep = pass.Lines.Count;
        if (settings.Overflow == TextOverflowMode.Truncate)
        {
            // Starts at one so the first line stays even when too tall, then adds lines while the
            // block with one more still fits.
            keep = 1;
            while (keep < pass.Lines.Count && pass.TotalHeight(spacing, keep + 1) <= box.Y + LineBreaker.Tolerance) keep++;
        }

        var blockHeight = pass.TotalHeight(spacing, keep);
        // Top edge of the first line, y up. For a block 40 high in a box 100 high, Top gives 100,
        // Middle 70 and Bottom 40.
        var top = settings.VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => box.Y / 2f + blockHeight / 2f,
            TextVerticalAlignment.Bottom => blockHeight,
            _ => box.Y,
        };

        for (var i = 0; i < keep; i++)
        {
            var broken = pass.Lines[i];
            var left = settings.HorizontalAlignment switch
            {
                TextHorizontalAlignment.Center => (box.X - broken.Width) / 2f,
                TextHorizontalAlignment.Right => box.X - broken.Width,
                _ => 0f,
            };
            // A paragraph's last line is not stretched, nor is text laid out without wrapping.
            var stretch = settings.HorizontalAlignment == TextHorizontalAlignment.Justified
                && settings.WordWrap && !broken.ParagraphEnd;
            var line = new TextLine(top, left, broken.Height, stretch ? MathF.Max(broken.Width, box.X) : broken.Width);
            lines.Add(line);
            AddRuns(runs, text, pass, broken, line, i, stretch ? box.X - broken.Width : 0f);
            // Spacing scales the step to the next line, not the line's own height, so a value
            // below 1 makes lines overlap.
            top -= broken.Height * spacing;
        }

        // Trimmed after placing, so showing more characters does not move those already shown.
        if (settings.MaxVisibleCharacters >= 0) HideAfter(runs, settings.MaxVisibleCharacters, measurer);

        // Without wrapping the nominal pass is already the unwrapped one.
        var preferredWidth = nominal.MaxWidth;
        if (settings.WordWrap)
        {
            unwrapped.Run(text, tokens, measurer, settings.Font, settings.FontSize, false, box.X);
            preferredWidth = unwrapped.MaxWidth;
        }
        into.Set(text.LinkIds, fontSize, text.CharacterCount, preferredWidth, nominal.TotalHeight(spacing, nominal.Lines.Count));
    }

    /// <summary>The largest size in [min, max] whose text fits the box without breaking a word; min when none does.</summary>
    private float BestFit(RichText text, TextLayoutSettings settings, ITextMeasurer measurer, Vector2 box, float spacing, out LineBreaker pass)
    {
        var low = IsPositive(settings.MinFontSize) ? settings.MinFontSize : 1f;
        var high = IsPositive(settings.MaxFontSize) ? settings.MaxFontSize : low;
        if (low > high) (low, high) = (high, low);

        bool Fits(LineBreaker candidate) =>
            candidate.TotalHeight(spacing, candidate.Lines.Count) <= box.Y + LineBreaker.Tolerance
            && !candidate.BrokeWord
            && candidate.MaxWidth <= box.X + LineBreaker.Tolerance;

        // The largest size goes first, since a fit there needs no search. The smallest is next,
        // and is used even when it does not fit.
        pass = fitHigh;
        pass.Run(text, tokens, measurer, settings.Font, high, settings.WordWrap, box.X);
        if (Fits(pass)) return high;
        var lowPass = fitLow;
        lowPass.Run(text, tokens, measurer, settings.Font, low, settings.WordWrap, box.X);
        if (!Fits(lowPass))
        {
            pass = lowPass;
            return low;
        }

        // The largest size's pass, which did not fit, is broken again at each size tried; a size that fits
        // trades places with the best so far, so the search makes no new breaker.
        var candidate = pass;
        // Throughout the loop lowPass holds the lines for low, which fits, and high is a size that
        // did not. Swapping the breakers keeps the best lines from being overwritten by the next
        // try.
        for (var step = 0; step < BestFitSteps; step++)
        {
            var middle = (low + high) / 2f;
            candidate.Rerun(tokens, middle);
            if (Fits(candidate))
            {
                low = middle;
                (lowPass, candidate) = (candidate, lowPass);
            }
            else
            {
                high = middle;
            }
        }
        pass = lowPass;
        return low;
    }

    private void AddRuns(List<TextGlyphRun> runs, RichText text, LineBreaker pass, BrokenLine broken,
        TextLine line, int lineIndex, float extraWidth)
    {
        // Counts the gaps that share the extra width. Spaces before the first word are left out,
        // so an indent is not widened.
        var gaps = 0;
        var seenWord = false;
        foreach (var piece in broken.Pieces)
        {
            if (!piece.IsSpace) seenWord = true;
            else if (seenWord) gaps++;
        }
        var perGap = gaps > 0 && extraWidth > 0f ? extraWidth / gaps : 0f;
        var stretching = perGap > 0f;

        var shift = 0f;
        seenWord = false;
        TextSpan? open = null;
        var openX = 0f;
        var openWidth = 0f;

        void Close()
        {
            if (open is not { } span) return;
            var style = text.Runs[span.Run];
            // Runs stand on the line's bottom edge, so a smaller run's top is below the line's
            // top.
            var height = pass.LineHeightOf(span.Run);
            runs.Add(new TextGlyphRun(
                text.Characters.Slice(span.Start, span.Length),
                new Vector2(openX, line.Bottom + height),
                openWidth,
                height,
                pass.FontOf(span.Run),
                pass.SizeOf(span.Run),
                style.Bold,
                style.Color,
                style.LinkIndex,
                lineIndex,
                span.Start));
            open = null;
        }

        foreach (var piece in broken.Pieces)
        {
            if (stretching && piece.IsSpace)
            {
                // A stretched space is not drawn; it ends the open run and moves what follows.
                // With 30 units over 3 gaps, words shift by 10 after the first and 20 after the
                // second.
                Close();
                if (seenWord) shift += perGap;
                continue;
            }
            if (!piece.IsSpace) seenWord = true;

            // Pieces join when they share a markup run and touch in the text, so that one slice
            // covers them.
            if (open is { } current && current.Run == piece.Span.Run && current.Start + current.Length == piece.Span.Start)
            {
                open = current with { Length = current.Length + piece.Span.Length };
                openWidth += piece.Width;
                continue;
            }
            Close();
            open = piece.Span;
            openX = line.Left + piece.X + shift;
            openWidth = piece.Width;
        }
        Close();
    }

    private static void HideAfter(List<TextGlyphRun> runs, int maxVisible, ITextMeasurer measurer)
    {
        var kept = 0;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // Indexes count the plain text, spaces and newlines included. With 5 visible, a run of
            // 4 characters starting at 3 shows 2.
            var shown = maxVisible - run.FirstCharacterIndex;
            if (shown <= 0) continue;
            if (shown >= run.Characters.Length)
            {
                // Kept runs move down in place; kept does not pass i, so no unread run is
                // overwritten.
                runs[kept++] = run;
                continue;
            }
            var cut = run.Characters[..shown];
            // The width must be measured again, or a link would still be found past its visible
            // text.
            runs[kept++] = run with { Characters = cut, Width = measurer.MeasureText(cut.Span, run.Font, run.FontSize).X };
        }
        runs.RemoveRange(kept, runs.Count - kept);
    }

    /// <summary>
    /// NaN and infinity count as not positive.
    /// </summary>
    internal static bool IsPositive(float value) => float.IsFinite(value) && value > 0f;
}
