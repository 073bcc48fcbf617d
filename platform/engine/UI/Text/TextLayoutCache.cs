using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// The layouts of one world's labels by what decides them: the text, markup on or off, the settings,
/// the box and the measurer. A label whose text goes back to one it showed before (a countdown's
/// seconds), or that shows what another label with the same settings shows, takes the layout made
/// already instead of a new one. A layout is immutable and placed relative to its box, so sharing it
/// is safe. Bounded: past its size it starts again empty.
/// </summary>
internal sealed class TextLayoutCache
{
    private readonly record struct Key(string Text, bool Rich, TextLayoutSettings Settings, Vector2 Box, ITextMeasurer Measurer);

    public const int MaxLayouts = 1024;

    private readonly Dictionary<Key, TextLayout> layouts = [];
    private readonly TextLayouter layouter = new();

    public int Count => layouts.Count;

    /// <summary>The layout made already for exactly this, if any; asking makes nothing.</summary>
    public bool TryGet(string text, bool rich, TextLayoutSettings settings, Vector2 box, ITextMeasurer measurer, out TextLayout layout) =>
        layouts.TryGetValue(new Key(text, rich, settings, box, measurer), out layout!);

    public TextLayout Get(string text, bool rich, TextLayoutSettings settings, Vector2 box, ITextMeasurer measurer)
    {
        var key = new Key(text, rich, settings, box, measurer);
        if (layouts.TryGetValue(key, out var kept)) return kept;
        var made = new TextLayout();
        layouter.Layout(rich ? RichTextParser.Parse(text) : RichText.FromPlain(text), settings, box, measurer, made);
        if (layouts.Count >= MaxLayouts) layouts.Clear();
        layouts[key] = made;
        return made;
    }

    /// <summary>Forgets every layout: what the measurer answers has changed (a font's glyphs, say).</summary>
    public void Clear() => layouts.Clear();
}
