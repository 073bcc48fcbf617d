/*
 * Checks ShelfPacker.Pack, which returns an atlas size and one position per box in the order
 * given, or null when the boxes cannot fit. The layout test expects no particular coordinates: it
 * grows each box by its padding, then checks the bounds and each pair for overlap, so it stays
 * valid if the packing order changes.
 */
using Engine.Desktop.Fonts;

namespace Window.Tests.Fonts;

public sealed class ShelfPackerTests
{
    /// <summary>
    /// The mixed sizes are computed, so each run packs the same boxes: widths from 3 to 31 and
    /// heights from 4 to 40, with i = 1 giving 10 by 15.
    /// </summary>
    public static TheoryData<string, (int Width, int Height)[]> Glyphs => new()
    {
        // Two large ideographs: the case a size estimate for many small glyphs gets wrong.
        { "two large glyphs", [(28, 29), (30, 28)] },
        { "one glyph", [(5, 9)] },
        { "a tall accent among short letters", [.. Enumerable.Repeat((10, 12), 40), (11, 30), (4, 4)] },
        { "many mixed sizes", [.. Enumerable.Range(0, 500).Select(i => (3 + i * 7 % 29, 4 + i * 11 % 37))] },
        { "empty glyphs", [(0, 0), (6, 6)] },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Every_box_lands_inside_the_atlas_with_its_padding_and_none_overlap(string _, (int Width, int Height)[] boxes)
    {
        const int padding = 2;
        var packed = ShelfPacker.Pack(boxes, padding);

        Assert.NotNull(packed);
        var (width, height, positions) = packed.Value;
        // A position is the glyph's own corner, inside its padding. A 5 by 9 glyph therefore takes
        // up 9 by 13, starting 2 to the left and 2 above.
        var padded = boxes.Select((b, i) => (X: positions[i].X - padding, Y: positions[i].Y - padding, W: b.Width + 2 * padding, H: b.Height + 2 * padding)).ToArray();
        foreach (var r in padded)
        {
            Assert.InRange(r.X, 0, width - r.W);
            Assert.InRange(r.Y, 0, height - r.H);
        }
        // The comparisons are strict, so boxes that merely share an edge do not count as
        // overlapping.
        for (var a = 0; a < padded.Length; a++)
            for (var b = a + 1; b < padded.Length; b++)
                Assert.False(padded[a].X < padded[b].X + padded[b].W && padded[b].X < padded[a].X + padded[a].W
                    && padded[a].Y < padded[b].Y + padded[b].H && padded[b].Y < padded[a].Y + padded[a].H, $"boxes {a} and {b} overlap");
    }

    [Fact]
    public void Boxes_that_cannot_fit_the_largest_texture_are_refused()
    {
        Assert.Null(ShelfPacker.Pack([(ShelfPacker.MaxSide + 1, 10)], 0));
        // Here the total is too much rather than one side: 400 million texels, a square of 20,000
        // a side.
        Assert.Null(ShelfPacker.Pack([.. Enumerable.Repeat((1000, 1000), 400)], 0));
    }
}
