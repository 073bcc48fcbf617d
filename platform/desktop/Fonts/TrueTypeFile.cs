using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop.Fonts;

/// <summary>
/// What text layout needs from a TTF/OTF file, read in managed code: which code points it has
/// (cmap), their advances (hmtx) and the vertical metrics Raylib scales glyphs by (hhea).
/// Sizes here are in pixels of line height, the way Raylib bakes atlases: a face at size S is
/// scaled so that ascender − descender spans S pixels.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly Dictionary<int, int> glyphs;
    private readonly ushort[] advances;

    private TrueTypeFile(Dictionary<int, int> glyphs, ushort[] advances, int unitsPerEm, int ascender, int descender)
    {
        this.glyphs = glyphs;
        this.advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender in font units (above the baseline, positive).</summary>
    public int Ascender { get; }

    /// <summary>hhea descender in font units (below the baseline, usually negative).</summary>
    public int Descender { get; }

    public int CodePointCount => glyphs.Count;

    public IEnumerable<int> CodePoints => glyphs.Keys;

    /// <summary>Font units per pixel of line height at size 1.</summary>
    public float UnitsPerLine => Ascender - Descender;

    public static TrueTypeFile Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeFile Parse(ReadOnlySpan<byte> data)
    {
        var tables = ReadDirectory(data);
        var head = Table(data, tables, "head", 20);
        var hhea = Table(data, tables, "hhea", 36);
        var maxp = Table(data, tables, "maxp", 6);
        var cmap = Table(data, tables, "cmap", 4);
        var hmtx = tables.ContainsKey("hmtx") ? Table(data, tables, "hmtx", 0) : [];

        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (ascender - descender <= 0) throw new InvalidDataException($"hhea ascender {ascender} and descender {descender} leave no line height");
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm is < 16 or > 16384) throw new InvalidDataException($"head unitsPerEm {unitsPerEm} is out of range");

        // Glyphs past the last full metric share its advance.
        metricCount = (ushort)Math.Min(metricCount, hmtx.Length / 4);
        var advances = new ushort[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            var index = Math.Min(g, metricCount - 1);
            advances[g] = index < 0 ? (ushort)0 : BinaryPrimitives.ReadUInt16BigEndian(hmtx[(index * 4)..]);
        }

        var map = CmapParser.Parse(cmap);
        // A glyph id outside the font would make the rasteriser read garbage.
        foreach (var (codePoint, glyph) in map.ToArray())
            if (glyph >= glyphCount) map.Remove(codePoint);
        return new TrueTypeFile(map, advances, unitsPerEm, ascender, descender);
    }

    public bool Covers(int codePoint) => glyphs.ContainsKey(codePoint);

    public int GlyphOf(int codePoint) => glyphs.GetValueOrDefault(codePoint);

    /// <summary>Advance of a code point's glyph in pixels at a line height of 1; 0 when the font lacks it.</summary>
    public float Advance(int codePoint) =>
        glyphs.TryGetValue(codePoint, out var glyph) ? advances[glyph] / UnitsPerLine : 0f;

    /// <summary>The em square in pixels at a line height of 1: how big the face's letters are for its size.</summary>
    public float EmRatio => UnitsPerEm / UnitsPerLine;

    /// <summary>Distance from the line's top to the baseline, in pixels at a line height of 1.</summary>
    public float AscentRatio => Ascender / UnitsPerLine;

    private static Dictionary<string, (int Offset, int Length)> ReadDirectory(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("file is too short for a font");
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported");
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
            throw new InvalidDataException($"not a TrueType or OpenType font (tag 0x{version:X8})");
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (12 + count * 16 > data.Length) throw new InvalidDataException("table directory runs past the end of the file");
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            var tag = Encoding.ASCII.GetString(record[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset) continue;
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minLength)
    {
        if (!tables.TryGetValue(tag, out var entry)) throw new InvalidDataException($"font has no {tag} table");
        if (entry.Length < minLength) throw new InvalidDataException($"{tag} table is only {entry.Length} bytes");
        return data.Slice(entry.Offset, entry.Length);
    }
}
