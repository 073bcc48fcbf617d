namespace Engine.Desktop.Fonts;

/// <summary>
/// The characters baked into a chain's first face as soon as its atlas is made: Latin text and the
/// symbols the game's texts use. Anything else is added when text first needs it.
/// </summary>
public static class GlyphSet
{
    public static int[] Default()
    {
        var codepoints = new List<int>();
        AddRange(codepoints, 0x20, 0x7E);   // ASCII
        AddRange(codepoints, 0xA0, 0x17F);  // Latin-1 supplement and Latin Extended-A
        AddRange(codepoints, 0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        codepoints.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0]);
        return [.. codepoints];
    }

    private static void AddRange(List<int> codepoints, int first, int last)
    {
        for (var c = first; c <= last; c++) codepoints.Add(c);
    }
}
