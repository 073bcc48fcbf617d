/*
 * Checks how CmapParser turns a TrueType font's character map into a dictionary from code point to
 * glyph number. Most tests assemble small big-endian tables in memory: Format4 and Format12 each
 * build one subtable, Cmap wraps several in a directory, and WithU32 overwrites a field to damage
 * one. The results are compared as whole dictionaries, so an extra entry fails a test as surely as
 * a missing one. Two further tests read the installed DejaVu Sans and are skipped where it is
 * absent.
 */
using System.Buffers.Binary;
using Engine.Desktop.Fonts;

namespace Window.Tests.Fonts;

public sealed class CmapParserTests
{
    /// <summary>A format 4 segment: a constant delta, or explicit glyphs (before the delta) read through idRangeOffset.</summary>
    private sealed record Segment(int Start, int End, int Delta, int[]? Glyphs = null);

    /// <summary>
    /// The delta is added modulo 65536. 'A' is 65 and its delta -55, stored as 65481, so 65 + 65481
    /// = 65546 wraps to glyph 10. For 0x8000 the delta is 32773, and 32768 + 32773 = 65541 wraps to
    /// 5. At 0x200 the explicit glyph 20 still gets its delta of 3, giving 23.
    /// </summary>
    [Fact]
    public void Format4_maps_delta_segments_modulo_65536_and_reads_explicit_glyph_arrays()
    {
        var table = Format4(
            new Segment('A', 'C', 10 - 'A'),
            new Segment(0x8000, 0x8001, 5 - 0x8000 + 0x10000),
            new Segment(0x100, 0x102, 0, [7, 0, 9]),
            new Segment(0x200, 0x201, 3, [20, 21]));

        var map = CmapParser.ParseSubtable(table);

        Assert.Equal(new Dictionary<int, int>
        {
            ['A'] = 10, ['B'] = 11, ['C'] = 12,
            [0x8000] = 5, [0x8001] = 6,
            // A zero in the glyph array means "missing", and the delta does not apply to it.
            [0x100] = 7, [0x102] = 9,
            [0x200] = 23, [0x201] = 24,
        }, map);
    }

    /// <summary>
    /// Glyph numbers count up within a group, so 0x1F602, two past the start, gets 102. The last
    /// group begins at a valid code point but ends beyond 0x10FFFF, and it is dropped whole:
    /// 0x10FFFE is not in the expected map either.
    /// </summary>
    [Fact]
    public void Format12_maps_groups_of_any_plane_and_ignores_groups_past_unicode()
    {
        var table = Format12((0x41, 0x41, 3), (0x1F600, 0x1F602, 100), (0x10FFFE, 0x110005, 50));

        var map = CmapParser.ParseSubtable(table);

        Assert.Equal(new Dictionary<int, int> { [0x41] = 3, [0x1F600] = 100, [0x1F601] = 101, [0x1F602] = 102 }, map);
    }

    /// <summary>
    /// The first table is 32 bytes long and says so, but is cut to 20, just before its start codes.
    /// The second has room for one group in its 28 bytes while its count, at offset 12, claims
    /// 1000.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "format 4 cut inside its arrays", Format4(new Segment('A', 'Z', 1))[..20] },
        { "format 12 claiming more groups than it holds", WithU32(Format12((0x41, 0x42, 1)), 12, 1000) },
        { "unsupported format 6", [0, 6, 0, 10, 0, 0, 0, 0, 0, 0] },
        { "empty", [] },
    };

    /// <summary>
    /// Assert.Throws accepts this exact exception type only, so an index or range error escaping
    /// from the parser fails the test too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_subtables_are_rejected_as_invalid_data(string _, byte[] table) =>
        Assert.Throws<InvalidDataException>(() => CmapParser.ParseSubtable(table));

    /// <summary>
    /// Both subtables map 'A', to glyph 1 in the BMP one (3, 1) and glyph 2 in the full one (3,
    /// 10), so the 2 in the result tells which was read. The BMP subtable is listed first, so
    /// simply taking the first would fail.
    /// </summary>
    [Fact]
    public void The_full_repertoire_subtable_wins_over_the_bmp_one()
    {
        var bmp = Format4(new Segment('A', 'A', 1 - 'A'));
        var full = Format12((0x41, 0x41, 2), (0x1F600, 0x1F600, 3));
        var cmap = Cmap((3, 1, bmp), (3, 10, full));

        Assert.Equal(new Dictionary<int, int> { [0x41] = 2, [0x1F600] = 3 }, CmapParser.Parse(cmap));
    }

    [SkippableFact]
    public void DejaVu_Sans_covers_latin_greek_and_cyrillic_but_not_cjk()
    {
        InstalledFonts.SkipWithoutDejaVu();
        var font = TrueTypeFile.Load(InstalledFonts.DejaVuSans);

        foreach (var c in "Aaé߀ΩλЖж“”") Assert.True(font.Covers(c), $"U+{(int)c:X4} should be covered");
        // 0xFFFF is the code that closes a format 4 table; it must not count as a covered
        // character.
        foreach (var c in new[] { 0x4E2D, 0x65E5, 0xAC00, 0xFFFF, 0xF0000 }) Assert.False(font.Covers(c), $"U+{c:X4} should not be covered");
        Assert.True(font.CodePointCount > 3000, $"{font.CodePointCount} code points");

        // Proportional advances, in pixels of line height.
        Assert.InRange(font.Advance('i'), 0.1f, font.Advance('W') - 0.2f);
        Assert.InRange(font.AscentRatio, 0.6f, 0.95f);
    }

    [SkippableFact]
    public void Every_unicode_subtable_of_DejaVu_Sans_agrees_on_the_characters_both_have()
    {
        InstalledFonts.SkipWithoutDejaVu();
        var cmap = CmapTableOf(File.ReadAllBytes(InstalledFonts.DejaVuSans));
        // Platforms 0 and 3 are Unicode and Windows. Leaving out encoding 0 drops the Windows
        // symbol subtable, whose codes are not Unicode, and with it platform 0's encoding 0.
        var unicode = CmapParser.ListSubtables(cmap)
            .Where(s => s.Format is 4 or 12 && s.PlatformId is 0 or 3 && s.EncodingId is not 0)
            .ToList();
        // A subtable's offset counts from the start of the cmap table. The span runs on to the end
        // of that table, so the parser has to find the subtable's end from its own fields.
        var maps = unicode.Select(s => CmapParser.ParseSubtable(cmap.AsSpan(s.Offset))).ToList();

        Assert.Contains(unicode, s => s.Format == 4);
        Assert.Contains(unicode, s => s.Format == 12);
        foreach (var map in maps.Skip(1))
        {
            var shared = map.Keys.Intersect(maps[0].Keys).ToList();
            // Without this floor, two maps with nothing in common would pass the comparison below,
            // which holds for an empty list.
            Assert.True(shared.Count > 3000, $"only {shared.Count} shared code points");
            Assert.All(shared, c => Assert.Equal(maps[0][c], map[c]));
        }
    }

    private static byte[] Format4(params Segment[] segments)
    {
        // Segments must be in ascending order and end with one for 0xFFFF. Its delta of 1 wraps
        // that code to glyph 0, the missing glyph, so it adds nothing to the map.
        var all = segments.OrderBy(s => s.Start).Append(new Segment(0xFFFF, 0xFFFF, 1)).ToArray();
        var n = all.Length;
        var glyphArray = new List<int>();
        var rangeOffsets = new int[n];
        for (var i = 0; i < n; i++)
        {
            // An offset left at 0 means the glyph is the code plus the delta. With the five sorted
            // segments of the first test, the one at index 1 gets (5 - 1) * 2 + 0 = 8, and the one
            // at index 2, after three glyphs, (5 - 2) * 2 + 6 = 12.
            if (all[i].Glyphs is not { } glyphs) continue;
            // From slot i of idRangeOffset to the segment's first entry in the glyph array.
            rangeOffsets[i] = (n - i) * 2 + glyphArray.Count * 2;
            glyphArray.AddRange(glyphs);
        }
        // Fourteen bytes of header, two of padding after the end codes, then four arrays of n
        // 16-bit values and the glyphs. The language, the three search fields and the padding are
        // never written and stay zero.
        var data = new byte[16 + n * 8 + glyphArray.Count * 2];
        PutU16(data, 0, 4);
        PutU16(data, 2, data.Length);
        PutU16(data, 6, n * 2);
        for (var i = 0; i < n; i++)
        {
            PutU16(data, 14 + i * 2, all[i].End);
            PutU16(data, 16 + n * 2 + i * 2, all[i].Start);
            PutU16(data, 16 + n * 4 + i * 2, all[i].Delta & 0xFFFF);
            PutU16(data, 16 + n * 6 + i * 2, rangeOffsets[i]);
        }
        for (var g = 0; g < glyphArray.Count; g++) PutU16(data, 16 + n * 8 + g * 2, glyphArray[g]);
        return data;
    }

    private static byte[] Format12(params (uint Start, uint End, uint Glyph)[] groups)
    {
        // Sixteen bytes of header, then twelve per group; unlike format 4, the length and the
        // group count are 32-bit.
        var data = new byte[16 + groups.Length * 12];
        PutU16(data, 0, 12);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), (uint)data.Length);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), (uint)groups.Length);
        for (var i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16 + i * 12), groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20 + i * 12), groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(24 + i * 12), groups[i].Glyph);
        }
        return data;
    }

    private static byte[] Cmap(params (int Platform, int Encoding, byte[] Table)[] subtables)
    {
        var header = 4 + subtables.Length * 8;
        var data = new byte[header + subtables.Sum(s => s.Table.Length)];
        PutU16(data, 2, subtables.Length);
        var offset = header;
        for (var i = 0; i < subtables.Length; i++)
        {
            PutU16(data, 4 + i * 8, subtables[i].Platform);
            PutU16(data, 6 + i * 8, subtables[i].Encoding);
            // Offsets count from the start of the whole table. With two subtables the header takes
            // 20 bytes, so the first starts at 20 and, if 32 bytes long, the second at 52.
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8 + i * 8), (uint)offset);
            subtables[i].Table.CopyTo(data, offset);
            offset += subtables[i].Table.Length;
        }
        return data;
    }

    /// <summary>
    /// Walks the font's table directory: the table count is at byte 4, and 16-byte records start at
    /// byte 12, each holding a tag, a checksum, an offset from the start of the file and a length.
    /// </summary>
    private static byte[] CmapTableOf(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (font[record] != 'c' || font[record + 1] != 'm' || font[record + 2] != 'a' || font[record + 3] != 'p') continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            return font[offset..(offset + length)];
        }
        throw new InvalidDataException("no cmap");
    }

    /// <summary>
    /// Writes into the array it is given and returns that same array, so pass one that nothing else
    /// uses.
    /// </summary>
    private static byte[] WithU32(byte[] data, int offset, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset), value);
        return data;
    }

    /// <summary>
    /// The cast keeps the low 16 bits.
    /// </summary>
    private static void PutU16(byte[] data, int offset, int value) => BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(offset), (ushort)value);
}
