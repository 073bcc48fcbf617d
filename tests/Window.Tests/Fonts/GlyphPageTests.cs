/*
 * Checks how glyph atlases are placed on shared texture pages. GlyphPage.Compose lays atlases out
 * on one page, sets each one's PageX and PageY, and also returns the position of a white texel for
 * shapes; GlyphPages chooses the page an atlas joins and keeps a current page. Pixels take two
 * bytes a texel, grey then alpha, and each test atlas has one alpha throughout, which shows where
 * it landed.
 */
using Engine.Desktop.Fonts;

namespace Window.Tests.Fonts;

public sealed class GlyphPageTests
{
    /// <summary>An atlas whose every texel has this alpha, so where it landed on a page can be read back.</summary>
    private static GlyphAtlas Atlas(int width, int height, byte alpha)
    {
        var pixels = new byte[width * height * 2];
        for (var p = 0; p < pixels.Length; p += 2) (pixels[p], pixels[p + 1]) = (255, alpha);
        return new GlyphAtlas(pixels, width, height, [], size: 12);
    }

    /// <summary>
    /// Rows follow one another without gaps: on a page 10 wide, texel (3, 2) is number 23, at bytes
    /// 46 and 47.
    /// </summary>
    private static (byte Grey, byte Alpha) Texel(byte[] pixels, int width, int x, int y) =>
        (pixels[(y * width + x) * 2], pixels[(y * width + x) * 2 + 1]);

    [Fact]
    public void Atlases_land_where_the_page_says_without_touching_each_other_or_the_white_block()
    {
        // Three different alphas, so an atlas drawn over another would leave a wrong value in the
        // read-back below.
        GlyphAtlas[] atlases = [Atlas(5, 7, 10), Atlas(9, 3, 20), Atlas(1, 1, 30)];

        var (pixels, width, _, white) = GlyphPage.Compose(atlases)!.Value;

        foreach (var atlas in atlases)
            for (var y = 0; y < atlas.Height; y++)
                for (var x = 0; x < atlas.Width; x++)
                    Assert.Equal(atlas.Pixels[1], Texel(pixels, width, atlas.PageX + x, atlas.PageY + y).Alpha);
        // Shapes sample the white texel with bilinear filtering: it and every neighbour are opaque white.
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                Assert.Equal(((byte)255, (byte)255), Texel(pixels, width, (int)white.X + dx, (int)white.Y + dy));
    }

    [Fact]
    public void Blank_texels_between_atlases_are_transparent_white()
    {
        var (pixels, _, _, _) = GlyphPage.Compose([Atlas(4, 4, 200), Atlas(6, 2, 200)])!.Value;

        // Grey stays 255 even where alpha is 0, so filtering at a glyph's edge blends in no dark
        // colour. The alphas allowed are 0 for blank texels, 200 for the two atlases and 255 for
        // the white block.
        for (var p = 0; p < pixels.Length; p += 2)
            Assert.True(pixels[p] == 255 && pixels[p + 1] is 0 or 200 or 255, $"texel {p / 2} is ({pixels[p]}, {pixels[p + 1]})");
    }

    [Fact]
    public void Atlases_share_the_first_page_and_one_too_big_to_share_gets_its_own()
    {
        using var pages = new GlyphPages();
        var small = pages.Add(Atlas(64, 64, 1));
        var other = pages.Add(Atlas(128, 32, 1));
        // A single side equal to MaxSharedSide is already too big to share, however low the atlas
        // is.
        var huge = pages.Add(Atlas(GlyphPages.MaxSharedSide, 16, 1));

        Assert.Equal(2, pages.Pages.Count);
        Assert.Same(pages.Pages[0], small.Page);
        Assert.Same(pages.Pages[0], other.Page);
        Assert.Same(pages.Pages[1], huge.Page);
        Assert.Same(pages.Pages[0], pages.Current);
    }

    [Fact]
    public void A_page_left_empty_is_released_and_shapes_go_back_to_the_first_page()
    {
        using var pages = new GlyphPages();
        var small = pages.Add(Atlas(8, 8, 1));
        var huge = pages.Add(Atlas(GlyphPages.MaxSharedSide, 16, 1));
        // The page about to go is made current first, so removing its atlas has to move Current
        // back.
        pages.Current = huge.Page!;

        pages.Remove(huge);
        // The first page stays when its last atlas leaves, unlike the second, which is dropped
        // once empty.
        pages.Remove(small);

        Assert.Null(huge.Page);
        Assert.Single(pages.Pages);
        Assert.Same(pages.Pages[0], pages.Current);
        Assert.Empty(pages.Current.Atlases);
    }
}
