namespace Engine.Desktop.Fonts;

/// <summary>
/// The glyph pages of a font library. Every atlas joins the first page it fits on without that page
/// growing past <see cref="MaxSharedSide"/>; an atlas too big for that gets a page of its own. Usually
/// all text fits one page, so a whole screen of panels and labels is drawn from a single texture.
/// </summary>
internal sealed class GlyphPages : IDisposable
{
    /// <summary>Largest side a page shared by several atlases grows to; well inside any GPU's texture limit.</summary>
    public const int MaxSharedSide = 4096;

    private readonly List<GlyphPage> pages = [];
    private GlyphPage? current;

    public IReadOnlyList<GlyphPage> Pages => pages;

    /// <summary>
    /// The page glyphs were last drawn from, whose white texel solid shapes use so they need no
    /// texture switch; the first page before any text was drawn.
    /// </summary>
    public GlyphPage Current
    {
        get
        {
            if (current is not null) return current;
            if (pages.Count == 0) pages.Add(new GlyphPage());
            return current = pages[0];
        }
        set => current = value;
    }

    /// <summary>Places a newly baked atlas on a page; returns it, for use as a glyph cache's load step.</summary>
    public GlyphAtlas Add(GlyphAtlas atlas)
    {
        foreach (var page in pages)
        {
            if (GlyphPage.SizeOf([.. page.Atlases, atlas]) is not { } size || size.Width > MaxSharedSide || size.Height > MaxSharedSide)
                continue;
            page.Add(atlas);
            return atlas;
        }
        var own = new GlyphPage();
        own.Add(atlas);
        pages.Add(own);
        return atlas;
    }

    /// <summary>Takes a replaced atlas off its page; a page left empty is released, except the first.</summary>
    public void Remove(GlyphAtlas atlas)
    {
        if (atlas.Page is not { } page || !page.Remove(atlas)) return;
        if (page.Atlases.Count > 0 || pages.Count == 0 || page == pages[0]) return;
        pages.Remove(page);
        if (current == page) current = null;
        page.Dispose();
    }

    public void Dispose()
    {
        foreach (var page in pages) page.Dispose();
        pages.Clear();
        current = null;
    }
}
