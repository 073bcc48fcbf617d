namespace Engine.Desktop.Fonts;

/// <summary>
/// The pixel sizes glyph atlases are baked at. Text is drawn from the smallest bucket at least as
/// large as asked, so glyphs are only ever scaled down a little and stay crisp at every size.
/// </summary>
internal static class FontSizeBuckets
{
    public static readonly IReadOnlyList<int> Sizes = [10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    public static int For(float fontSize)
    {
        foreach (var size in Sizes)
            if (fontSize <= size) return size;
        return Sizes[^1];
    }
}
