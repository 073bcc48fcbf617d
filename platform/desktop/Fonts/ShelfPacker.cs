namespace Engine.Desktop.Fonts;

/// <summary>
/// Places glyph boxes in rows on one atlas, tallest first, each row as tall as its tallest box and
/// every box with blank padding around it. Sized from the boxes themselves, so a few large glyphs
/// fit as well as thousands of small ones.
/// </summary>
internal static class ShelfPacker
{
    public const int MaxSide = 16384;

    /// <summary>Top-left corners (inside the padding) by box index, and the atlas size; null when they cannot fit.</summary>
    public static (int Width, int Height, (int X, int Y)[] Positions)? Pack(IReadOnlyList<(int Width, int Height)> boxes, int padding)
    {
        var positions = new (int X, int Y)[boxes.Count];
        if (boxes.Count == 0) return (1, 1, positions);

        long area = 0;
        var widest = 0;
        foreach (var (w, h) in boxes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        var width = (int)Math.Min(MaxSide, Math.Max(widest, Math.Ceiling(Math.Sqrt(area * 1.15))));
        if (widest > width) return null;

        var order = Enumerable.Range(0, boxes.Count).OrderByDescending(i => boxes[i].Height).ThenBy(i => i);
        int x = 0, y = 0, rowHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = (boxes[i].Width + 2 * padding, boxes[i].Height + 2 * padding);
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            positions[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = y + rowHeight;
        return height > MaxSide ? null : (width, height, positions);
    }
}
