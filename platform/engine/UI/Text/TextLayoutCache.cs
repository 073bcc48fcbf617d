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

    // The same key with its text as characters (a label's buffer): asking makes no string.
    private readonly ref struct Probe(ReadOnlySpan<char> text, bool rich, TextLayoutSettings settings, Vector2 box, ITextMeasurer measurer)
    {
        public readonly ReadOnlySpan<char> Text = text;
        public readonly bool Rich = rich;
        public readonly TextLayoutSettings Settings = settings;
        public readonly Vector2 Box = box;
        public readonly ITextMeasurer Measurer = measurer;
    }

    private sealed class KeyComparer : IEqualityComparer<Key>, IAlternateEqualityComparer<Probe, Key>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals(Key x, Key y) => x == y;

        public int GetHashCode(Key key) => Hash(key.Text, key.Rich, key.Settings, key.Box, key.Measurer);

        public bool Equals(Probe probe, Key key) =>
            probe.Rich == key.Rich && probe.Box == key.Box && probe.Settings.Equals(key.Settings)
            && Equals(probe.Measurer, key.Measurer) && probe.Text.SequenceEqual(key.Text);

        public int GetHashCode(Probe probe) => Hash(probe.Text, probe.Rich, probe.Settings, probe.Box, probe.Measurer);

        public Key Create(Probe probe) => new(probe.Text.ToString(), probe.Rich, probe.Settings, probe.Box, probe.Measurer);

        // A string and its characters hash alike, so either form finds the same entry.
        private static int Hash(ReadOnlySpan<char> text, bool rich, TextLayoutSettings settings, Vector2 box, ITextMeasurer measurer) =>
            HashCode.Combine(string.GetHashCode(text), rich, settings, box, measurer);
    }

    public const int MaxLayouts = 1024;

    private readonly Dictionary<Key, TextLayout> layouts;
    private readonly Dictionary<Key, TextLayout>.AlternateLookup<Probe> byCharacters;
    private readonly TextLayouter layouter = new();

    /// <summary>The world's layouter, for labels laying a text out into their own layout; only scratch while it runs.</summary>
    public TextLayouter Layouter => layouter;

    public TextLayoutCache()
    {
        layouts = new Dictionary<Key, TextLayout>(KeyComparer.Instance);
        byCharacters = layouts.GetAlternateLookup<Probe>();
    }

    public int Count => layouts.Count;

    /// <summary>The layout made already for exactly this, if any; asking makes nothing.</summary>
    public bool TryGet(ReadOnlySpan<char> text, bool rich, TextLayoutSettings settings, Vector2 box, ITextMeasurer measurer, out TextLayout layout) =>
        byCharacters.TryGetValue(new Probe(text, rich, settings, box, measurer), out layout!);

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
