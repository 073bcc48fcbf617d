/*
 * Turns label markup into plain text cut into styled runs, plus a list of link ids. Parse walks
 * the string from left to right, has TryReadTag read a tag at a "<", and hands its name and value
 * to State.Apply, which accepts or refuses it. State gathers characters until a style change or
 * the end of the text, when Flush turns them into a run. State is made per call, so nothing
 * carries over between texts.
 */
using System.Globalization;
using System.Text;
using Engine.Mathematics;

namespace Engine.Text;

/// <summary>
/// Reads the markup labels understand: &lt;b&gt;, &lt;color=#hex|name&gt;, &lt;size=N&gt; and
/// &lt;link=id&gt; (the value may be quoted), each with its closing tag. Tag names are
/// case-insensitive. Anything else between angle brackets, a malformed value or a closing tag
/// with nothing open stays in the text as typed. A tag left open runs to the end of the text.
/// Text between &lt;noparse&gt; and &lt;/noparse&gt; is shown as typed, tags included, which is how
/// text from outside (player names, mail) is shown without its angle brackets acting as markup.
/// </summary>
public static class RichTextParser
{
    public const string NoParse = "noparse";
    private const string NoParseClose = "</noparse>";

    /// <summary>The text as markup that shows exactly that text: every "&lt;" is kept from starting a tag.</summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<noparse><</noparse>", StringComparison.Ordinal);

    public static RichText Parse(string? markup)
    {
        if (string.IsNullOrEmpty(markup)) return RichText.Empty;

        var state = new State();
        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            // Tested before Apply, which has no case for this tag. With a value, as in
            // <noparse=x>, both refuse it and it stays as typed.
            if (c == '<' && TryReadTag(markup, i, out var name, out var value, out var end) && name == NoParse && value is null)
            {
                // Taking the first closing tag means noparse does not nest.
                var close = markup.IndexOf(NoParseClose, end, StringComparison.OrdinalIgnoreCase);
                var literalEnd = close < 0 ? markup.Length : close;
                for (var j = end; j < literalEnd; j++) state.Append(markup[j]);
                i = close < 0 ? markup.Length : close + NoParseClose.Length;
                continue;
            }
            // Apply changes the style as it answers, so it must come after the tag has been read
            // whole. On a refusal just the "<" becomes text and the scan goes on at the next
            // character, so a tag inside the refused stretch is still found.
            if (c == '<' && TryReadTag(markup, i, out name, out value, out end) && state.Apply(name, value))
            {
                i = end;
                continue;
            }
            state.Append(c);
            i++;
        }
        return state.Finish();
    }

    /// <summary>Finds "&lt;name&gt;" or "&lt;name=value&gt;" at start; end is the index after "&gt;".</summary>
    private static bool TryReadTag(string text, int start, out string name, out string? value, out int end)
    {
        name = "";
        value = null;
        end = start;
        var i = start + 1;
        var nameStart = i;
        if (i < text.Length && text[i] == '/') i++;
        while (i < text.Length && char.IsAsciiLetter(text[i])) i++;
        // Rejects "<>", "< b>" and "</>". The slash stays in the name, so a closing tag reaches
        // Apply as "/b".
        if (i == nameStart || (text[nameStart] == '/' && i == nameStart + 1)) return false;
        name = text[nameStart..i].ToLowerInvariant();
        if (i >= text.Length) return false;

        if (text[i] == '>')
        {
            end = i + 1;
            return true;
        }
        if (text[i] != '=') return false;
        i++;

        if (i < text.Length && text[i] is '"' or '\'')
        {
            var quote = text[i];
            var close = text.IndexOf(quote, i + 1);
            // A quoted value may hold ">", as in <link="a>b">, but ">" must follow its closing
            // quote at once.
            if (close < 0 || close + 1 >= text.Length || text[close + 1] != '>') return false;
            value = text[(i + 1)..close];
            end = close + 2;
            return true;
        }

        var gt = text.IndexOf('>', i);
        var nextOpen = text.IndexOf('<', i);
        // A "<" before the ">" means this tag was not closed: in "<size=<b>" the first part
        // becomes text and <b> still works.
        if (gt < 0 || (nextOpen >= 0 && nextOpen < gt)) return false;
        value = text[i..gt];
        end = gt + 1;
        return true;
    }

    private sealed class State
    {
        private readonly StringBuilder plain = new();
        /// <summary>
        /// Characters read since the last flush, all of one style.
        /// </summary>
        private readonly StringBuilder pending = new();
        private readonly List<RichTextRun> runs = [];
        private readonly List<string> linkIds = [];
        private readonly Stack<Color> colors = new();
        private readonly Stack<float> sizes = new();
        private readonly Stack<int> links = new();
        private int boldDepth;

        public void Append(char c) => pending.Append(c);

        public bool Apply(string name, string? value)
        {
            switch (name)
            {
                case "b" when value is null:
                    // Pending characters were read under the old style, so they must be flushed
                    // before it changes, here and in the cases below.
                    Flush();
                    boldDepth++;
                    return true;
                case "/b" when value is null && boldDepth > 0:
                    Flush();
                    boldDepth--;
                    return true;
                case "color" when ColorUtility.TryParseHtmlString(value, out var color):
                    Flush();
                    colors.Push(color);
                    return true;
                case "/color" when value is null && colors.Count > 0:
                    Flush();
                    colors.Pop();
                    return true;
                case "size" when TryParseSize(value, out var size):
                    Flush();
                    sizes.Push(size);
                    return true;
                case "/size" when value is null && sizes.Count > 0:
                    Flush();
                    sizes.Pop();
                    return true;
                case "link" when !string.IsNullOrEmpty(value):
                    Flush();
                    // The stack holds indexes into linkIds. Closing a link leaves its id in the
                    // list, so indexes stored in runs stay valid, and an id used twice gets two.
                    links.Push(linkIds.Count);
                    linkIds.Add(value);
                    return true;
                case "/link" when value is null && links.Count > 0:
                    Flush();
                    links.Pop();
                    return true;
                default:
                    return false;
            }
        }

        public RichText Finish()
        {
            Flush();
            // Links with no visible text still yield a RichText that carries their ids.
            return runs.Count == 0 && linkIds.Count == 0 ? RichText.Empty : new RichText(plain.ToString(), runs, linkIds);
        }

        private void Flush()
        {
            if (pending.Length == 0) return;
            var text = pending.ToString();
            pending.Clear();
            // The innermost open tag sets colour, size and link. plain.Length is read before the
            // append below, so it is this run's start.
            var run = new RichTextRun(
                text,
                plain.Length,
                boldDepth > 0,
                colors.Count > 0 ? colors.Peek() : null,
                sizes.Count > 0 ? sizes.Peek() : null,
                links.Count > 0 ? links.Peek() : -1);
            plain.Append(text);

            // Tags that change nothing ("a<b></b>b") must not split a run.
            if (runs.Count > 0 && SameStyle(runs[^1], run))
            {
                // The last run ends where this one starts, so its Start stays right: "a" at 0 and
                // "b" at 1 become "ab" at 0.
                var last = runs[^1];
                runs[^1] = last with { Text = last.Text + text };
                return;
            }
            runs.Add(run);
        }

        private static bool SameStyle(RichTextRun a, RichTextRun b) =>
            a.Bold == b.Bold && a.Color == b.Color && a.Size == b.Size && a.LinkIndex == b.LinkIndex;

        private static bool TryParseSize(string? value, out float size)
        {
            // Gives size a value when a null value skips TryParse. The invariant culture reads
            // "1.5" alike under any system language.
            size = 0f;
            return value is not null
                && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
                && float.IsFinite(size)
                && size > 0f;
        }
    }
}
