using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Text in the rectangle, laid out through the renderer's text metrics with the rich-text subset (bold,
/// colour, size, links). The layout is cached and redone only when the text, a setting, the rectangle's
/// size or the metrics change. Its preferred width is the unwrapped width, its preferred height the
/// height at the current width, so fitters and layout groups can size to the text.
/// Font names are handed to the renderer, which picks the face and its fallbacks.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    // The text is a string when one was set or asked for, else the first `length` characters of the
    // buffer (set as characters, so a changing number makes no string). The buffer is a field the copy
    // of a label gets its own array of.
    private string? text = "";
    private char[]? buffer;
    private int length;
    private TextLayoutSettings settings = new();
    private bool richText = true;
    private FontAsset? fontAsset;
    [NonSerialized] private int textVersion;
    [NonSerialized] private TextLayout? cached;
    [NonSerialized] private int cachedVersion = -1;
    [NonSerialized] private Vector2 cachedBox;
    [NonSerialized] private TextLayoutSettings? cachedBaseSettings;
    [NonSerialized] private ITextMeasurer? cachedMeasurer;
    [NonSerialized] private bool cachedRich;
    // The label's own layout, laid out again in place when it shows a text no label has a layout for.
    [NonSerialized] private TextLayout? own;
    [NonSerialized] private RichText? ownPlain;
    // The settings the last wrapping switch made, and the ones it left (see WordWrap).
    [NonSerialized] private TextLayoutSettings? wrapSwitchedFrom;
    [NonSerialized] private TextLayoutSettings? wrapSwitchedTo;

    /// <summary>The text; set as characters, the string is made when first asked for and kept until the text changes.</summary>
    public string Text
    {
        get => text ??= new string(buffer!, 0, length);
        set
        {
            value ??= "";
            if (text is not null ? text == value : Characters.Span.SequenceEqual(value))
            {
                text = value;
                return;
            }
            text = value;
            TextChanged();
        }
    }

    /// <summary>
    /// Shows these characters, copied into the label's own buffer (grown when too small, never shrunk):
    /// a number written into a stack span changes the label without a string. Equal characters change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (Characters.Span.SequenceEqual(characters)) return;
        if (buffer is null || buffer.Length < characters.Length)
            buffer = new char[Math.Max(characters.Length, Math.Max(16, (buffer?.Length ?? 0) * 2))];
        characters.CopyTo(buffer);
        length = characters.Length;
        text = null;
        TextChanged();
    }

    /// <summary>The text's characters as they are kept: valid until the text changes.</summary>
    public ReadOnlyMemory<char> Characters => text is not null ? text.AsMemory() : buffer.AsMemory(0, length);

    private void TextChanged()
    {
        textVersion++;
        SetLayoutDirty();
    }

    /// <summary>Font name; null for the renderer's default.</summary>
    public string? Font
    {
        get => settings.Font;
        set { if (settings.Font != value) Change(settings with { Font = value }); }
    }

    /// <summary>
    /// The rich text font: when set, the label draws with its face and fallback chain, read again by
    /// <see cref="RefreshFontAsset"/> after the asset's fallback list changed.
    /// </summary>
    public FontAsset? FontAsset
    {
        get => fontAsset;
        set
        {
            fontAsset = value;
            RefreshFontAsset();
        }
    }

    /// <summary>Takes the font asset's current chain (keeping bold), so a replaced fallback list reaches the glyphs.</summary>
    public void RefreshFontAsset()
    {
        if (fontAsset is null) return;
        var chain = fontAsset.ChainName;
        Font = FontStyles.IsBold(settings.Font) ? FontStyles.Bold(chain) : chain;
    }

    public float FontSize
    {
        get => settings.FontSize;
        set { if (settings.FontSize != value) Change(settings with { FontSize = value }); }
    }

    public TextHorizontalAlignment HorizontalAlignment
    {
        get => settings.HorizontalAlignment;
        set { if (settings.HorizontalAlignment != value) Change(settings with { HorizontalAlignment = value }); }
    }

    public TextVerticalAlignment VerticalAlignment
    {
        get => settings.VerticalAlignment;
        set { if (settings.VerticalAlignment != value) Change(settings with { VerticalAlignment = value }); }
    }

    public bool WordWrap
    {
        get => settings.WordWrap;
        set
        {
            if (settings.WordWrap == value) return;
            // A pop-up that wraps one amount and not the next switches between two records: the one it left
            // is taken back while nothing else changed, instead of a new copy at each switch.
            var next = ReferenceEquals(wrapSwitchedFrom, settings) ? wrapSwitchedTo! : settings with { WordWrap = value };
            (wrapSwitchedFrom, wrapSwitchedTo) = (next, settings);
            Change(next);
        }
    }

    public TextOverflowMode Overflow
    {
        get => settings.Overflow;
        set { if (settings.Overflow != value) Change(settings with { Overflow = value }); }
    }

    /// <summary>Picks the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits.</summary>
    public bool AutoSize
    {
        get => settings.AutoSize;
        set { if (settings.AutoSize != value) Change(settings with { AutoSize = value }); }
    }

    public float MinFontSize
    {
        get => settings.MinFontSize;
        set { if (settings.MinFontSize != value) Change(settings with { MinFontSize = value }); }
    }

    public float MaxFontSize
    {
        get => settings.MaxFontSize;
        set { if (settings.MaxFontSize != value) Change(settings with { MaxFontSize = value }); }
    }

    /// <summary>Characters shown; negative shows all (a typewriter effect counts this up).</summary>
    public int MaxVisibleCharacters
    {
        get => settings.MaxVisibleCharacters;
        set { if (settings.MaxVisibleCharacters != value) Change(settings with { MaxVisibleCharacters = value }); }
    }

    public float LineSpacing
    {
        get => settings.LineSpacing;
        set { if (settings.LineSpacing != value) Change(settings with { LineSpacing = value }); }
    }

    /// <summary>Whether tags are read as markup; off shows them as typed.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// The current layout (laid out now if anything changed). It may be the label's own, filled again when
    /// the text changes: read it when needed rather than keeping it.
    /// </summary>
    public TextLayout Layout => GetLayout(UISystem.For(this).TextMeasurer);

    /// <summary>Characters of the text without tags.</summary>
    public int CharacterCount => Layout.CharacterCount;

    /// <summary>The font size used: <see cref="FontSize"/>, or the best fit when auto-sizing.</summary>
    public float FontSizeUsed => Layout.FontSize;

    /// <summary>Lays the text out now, so counts and sizes are current.</summary>
    public void ForceLayout()
    {
        cached = null;
        // Asked for when the measurer's answers changed: the layouts kept for other labels are stale too.
        UISystem.For(this).TextLayouts.Clear();
        _ = Layout;
    }

    /// <summary>Index of the link under a screen point, or -1.</summary>
    public int FindLinkIndex(Vector2 screenPoint)
    {
        if (RectTransform is not { } rect || !rect.ScreenPointToLocal(screenPoint, out var local)) return -1;
        var box = rect.Rect;
        return Layout.FindLinkIndex(local - box.Min);
    }

    /// <summary>The id of the link under a screen point.</summary>
    public bool TryGetLinkAt(Vector2 screenPoint, out string linkId)
    {
        var index = FindLinkIndex(screenPoint);
        var layout = Layout;
        linkId = index >= 0 && index < layout.LinkIds.Count ? layout.LinkIds[index] : "";
        return index >= 0;
    }

    public TextLayout GetLayout(ITextMeasurer measurer)
    {
        var box = RectTransform?.Rect.Size ?? Vector2.Zero;
        // Settings are replaced, never changed, on every change: the same instance and box size mean
        // the cached layout holds, without building the settings to compare on every call.
        if (cached is not null && cachedVersion == textVersion && cachedRich == richText && ReferenceEquals(cachedMeasurer, measurer)
            && ReferenceEquals(cachedBaseSettings, settings) && cachedBox == box)
            return cached;
        var layouts = UISystem.For(this).TextLayouts;
        // A label's first text is laid out for sharing (labels that keep one text, cards showing the same);
        // from its next one on, a text no layout is kept for is laid out again into the label's own layout,
        // so a countdown or a rising amount makes no new lines, runs or lists each time it changes.
        if (cached is null && own is null) cached = layouts.Get(Text, richText, settings, box, measurer);
        else if (layouts.TryGet(Characters.Span, richText, settings, box, measurer, out var kept)) cached = kept;
        else cached = LayOutOwn(layouts.Layouter, box, measurer);
        cachedVersion = textVersion;
        cachedRich = richText;
        cachedBox = box;
        cachedBaseSettings = settings;
        cachedMeasurer = measurer;
        return cached;
    }

    /// <summary>
    /// Lays this text out in the label's own layout now and makes room for it in the label's characters, without
    /// showing it: a label that will show changing texts (an amount that pops up) grows nothing on the frame it
    /// first shows one. Give the widest texts it will show, with the settings it will show them in.
    /// </summary>
    public void Prepare(string sample)
    {
        sample ??= "";
        if (buffer is null || buffer.Length < sample.Length)
        {
            // The characters shown may live in the buffer: they move to the larger one.
            var grown = new char[Math.Max(Math.Max(sample.Length, length), Math.Max(16, buffer?.Length ?? 0))];
            if (text is null) buffer.AsSpan(0, length).CopyTo(grown);
            buffer = grown;
        }
        var system = UISystem.For(this);
        LayOutOwn(system.TextLayouts.Layouter, RectTransform?.Rect.Size ?? Vector2.Zero, system.TextMeasurer, sample);
        // The own layout now holds the sample: what the label shows is laid out again when next asked for.
        if (ReferenceEquals(cached, own)) cached = null;
    }

    // The layouter is the world's, shared with its layout cache: its tokens and line breakers are only
    // scratch during a layout and kept warm by every label, so a label's first own layout grows none of them.
    private TextLayout LayOutOwn(TextLayouter layouter, Vector2 box, ITextMeasurer measurer, string? sample = null)
    {
        own ??= new TextLayout();
        Engine.Text.RichText parsed;
        // Text without a tag reads as itself: the label's own plain text takes it without parsing.
        var characters = sample?.AsMemory() ?? Characters;
        if (!richText || !characters.Span.Contains('<'))
        {
            ownPlain ??= Engine.Text.RichText.NewPlain();
            ownPlain.SetPlain(characters);
            parsed = ownPlain;
        }
        else
        {
            parsed = RichTextParser.Parse(sample ?? Text);
        }
        layouter.Layout(parsed, settings, box, measurer, own);
        return own;
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;

    public float PreferredWidth => Layout.PreferredWidth;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => Layout.PreferredHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    protected internal override void Populate(UIDrawList list, in GraphicDrawContext context)
    {
        if (RectTransform is not { } rect) return;
        var layout = GetLayout(context.Measurer);
        var box = context.ScreenRect;
        var scale = context.Scale;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = context.Tint(run.Color is { } own ? own with { A = own.A * Color.A } : Color);
            var topLeft = new Vector2(box.X + run.TopLeft.X * scale.X, box.Y + run.TopLeft.Y * scale.Y);
            var height = run.Height * scale.Y;
            list.AddText(run.Characters, new Mathematics.Rect(topLeft.X, topLeft.Y - height, run.Width * scale.X, height), run.Font, run.FontSize * scale.Y, color);
        }
    }

    // The setters compare before they copy: a copy with the value already set would be a new record for nothing,
    // and cards set their wrapping or size every time they show an amount.
    private void Change(TextLayoutSettings next)
    {
        if (next == settings) return;
        settings = next;
        SetLayoutDirty();
    }
}
