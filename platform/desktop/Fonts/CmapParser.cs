/*
 * Turns the bytes of a cmap table into a dictionary from code point to glyph id. Parse lists the
 * encoding records, ranks them, and hands the data from the best one's offset onward to
 * ParseSubtable, which picks the reader by format number. Structural checks go through Require and
 * throw InvalidDataException, while a bad range inside a subtable is only skipped or cut short.
 * Code points that lead to glyph 0 are left out of the result.
 */
using System.Buffers.Binary;

namespace Engine.Desktop.Fonts;

/// <summary>One encoding record of a font's cmap table.</summary>
internal readonly record struct CmapSubtable(int PlatformId, int EncodingId, int Format, int Offset);

/// <summary>
/// Reads a TrueType/OpenType cmap table (formats 4 and 12) into code point → glyph id. The table
/// comes from the font file, so every offset and length is checked against the data.
/// </summary>
internal static class CmapParser
{
    private const int MaxCodePoint = 0x10FFFF;

    public static IReadOnlyList<CmapSubtable> ListSubtables(ReadOnlySpan<byte> cmap)
    {
        Require(cmap, 0, 4);
        var count = U16(cmap, 2);
        Require(cmap, 4, count * 8);
        var list = new List<CmapSubtable>(count);
        for (var i = 0; i < count; i++)
        {
            var record = 4 + i * 8;
            var raw = U32(cmap, record + 4);
            // Compared unsigned, so a huge offset cannot turn negative and pass. A record pointing
            // outside the table stays listed with offset and format -1, which Rank scores 0.
            var offset = raw <= (uint)(cmap.Length - 2) ? (int)raw : -1;
            var format = offset >= 0 ? U16(cmap, offset) : -1;
            list.Add(new CmapSubtable(U16(cmap, record), U16(cmap, record + 2), format, offset));
        }
        return list;
    }

    /// <summary>The best Unicode subtable: full-repertoire format 12 before BMP format 4.</summary>
    public static Dictionary<int, int> Parse(ReadOnlySpan<byte> cmap)
    {
        var best = ListSubtables(cmap)
            .Where(s => Rank(s) > 0)
            .OrderByDescending(Rank)
            .FirstOrDefault();
        // An all-zero record means nothing ranked above 0; a ranked one has format 4 or 12 and so
        // never equals default.
        if (best == default) throw new InvalidDataException("cmap has no Unicode subtable of format 4 or 12");
        return ParseSubtable(cmap[best.Offset..]);
    }

    /// <summary>One subtable, starting at its format field.</summary>
    public static Dictionary<int, int> ParseSubtable(ReadOnlySpan<byte> table)
    {
        Require(table, 0, 2);
        return U16(table, 0) switch
        {
            4 => ParseFormat4(table),
            12 => ParseFormat12(table),
            var format => throw new InvalidDataException($"cmap subtable format {format} is not supported"),
        };
    }

    /// <summary>
    /// Higher wins and 0 excludes the record. The sort is stable, so equal ranks keep table order.
    /// </summary>
    private static int Rank(CmapSubtable s) => (s.PlatformId, s.EncodingId, s.Format) switch
    {
        (3, 10, 12) => 6,
        (0, 4 or 6, 12) => 5,
        (0, _, 12) => 4,
        (3, 1, 4) => 3,
        (0, 3, 4) => 2,
        (0, _, 4) => 1,
        _ => 0,
    };

    private static Dictionary<int, int> ParseFormat4(ReadOnlySpan<byte> table)
    {
        Require(table, 0, 14);
        // Some fonts store a length that overflows 16 bits; trust the data we have instead.
        var segCount = U16(table, 6) / 2;
        var endCodes = 14;
        // The extra 2 skips the padding word after the end codes. With 3 segments the arrays start
        // at 14, 22, 28 and 34 and end at 40, the 26 bytes checked below.
        var startCodes = endCodes + segCount * 2 + 2;
        var deltas = startCodes + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        Require(table, endCodes, segCount * 8 + 2);

        var map = new Dictionary<int, int>();
        for (var i = 0; i < segCount; i++)
        {
            var end = U16(table, endCodes + i * 2);
            var start = U16(table, startCodes + i * 2);
            var delta = U16(table, deltas + i * 2);
            var rangeOffsetAt = rangeOffsets + i * 2;
            var rangeOffset = U16(table, rangeOffsetAt);
            if (start > end) continue;
            for (var c = start; c <= end; c++)
            {
                // 0xFFFF closes the segment list and is not mapped as a character.
                if (c == 0xFFFF) break;
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, so a delta can act as negative: 0x41 + 0xFFE3
                    // gives glyph 0x24.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from its own slot in the idRangeOffset array.
                    var at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    // Later characters of the segment would read even further on, so the rest of
                    // it is dropped.
                    if (at < 0 || at + 2 > table.Length) break;
                    glyph = U16(table, at);
                    // Glyph 0 means missing and must stay 0, so the delta is not added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static Dictionary<int, int> ParseFormat12(ReadOnlySpan<byte> table)
    {
        Require(table, 0, 16);
        var groups = U32(table, 12);
        // Dividing the available bytes avoids overflow in groups * 12, and a count that passes
        // also fits the int cast below.
        if (groups > (uint)(table.Length - 16) / 12) throw new InvalidDataException($"cmap format 12 declares {groups} groups beyond its data");
        var map = new Dictionary<int, int>();
        for (var i = 0; i < (int)groups; i++)
        {
            var at = 16 + i * 12;
            var start = U32(table, at);
            var end = U32(table, at + 4);
            var glyph = U32(table, at + 8);
            // The upper limit also bounds the loop, so a corrupt group cannot run through billions
            // of values.
            if (start > end || end > MaxCodePoint) continue;
            for (var c = start; c <= end; c++, glyph++)
                if (glyph is > 0 and <= ushort.MaxValue) map[(int)c] = (int)glyph;
        }
        return map;
    }

    private static void Require(ReadOnlySpan<byte> data, int offset, int length)
    {
        // Subtracting instead of adding offset and length cannot overflow; a length beyond the
        // data makes the right side negative and fails.
        if (offset < 0 || length < 0 || offset > data.Length - length)
            throw new InvalidDataException($"cmap data ends early (needs {length} bytes at {offset}, has {data.Length})");
    }

    private static int U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);

    private static uint U32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
}
