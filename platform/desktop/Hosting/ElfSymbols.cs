using System.Buffers.Binary;
using System.Text;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Reads the names of the data symbols a 64-bit little-endian ELF shared library exports (its dynamic symbol
/// table). Anything else, or a file cut short or damaged, yields no names rather than an error.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint DynamicSymbolsType = 11;
    private const int ObjectType = 1;

    /// <summary>Defined data symbols whose name starts with <paramref name="prefix"/> and whose size is <paramref name="size"/> bytes.</summary>
    public static List<string> DataSymbols(ReadOnlySpan<byte> file, string prefix, int size)
    {
        var names = new List<string>();
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F') return names;
        // Class 2: 64-bit; data 1: little-endian.
        if (file[4] != 2 || file[5] != 1) return names;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < SectionHeaderSize || !Fits(file, sectionsAt, (ulong)sectionSize * sectionCount)) return names;

        var prefixBytes = Encoding.ASCII.GetBytes(prefix);
        for (var index = 0; index < sectionCount; index++)
        {
            var section = file.Slice((int)sectionsAt + index * sectionSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != DynamicSymbolsType) continue;
            var symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            var symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            var stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (!Fits(file, symbolsAt, symbolsSize) || stringsIndex >= sectionCount) return names;
            var strings = file.Slice((int)sectionsAt + (int)stringsIndex * sectionSize, SectionHeaderSize);
            var stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]);
            if (!Fits(file, stringsAt, stringsSize)) return names;
            var table = file.Slice((int)stringsAt, (int)stringsSize);

            for (var at = (int)symbolsAt; at + SymbolSize <= (int)(symbolsAt + symbolsSize); at += SymbolSize)
            {
                var symbol = file.Slice(at, SymbolSize);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var defined = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) != 0;
                if (!defined || (symbol[4] & 0xF) != ObjectType || BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]) != (ulong)size) continue;
                if (nameAt >= table.Length) continue;
                var name = table[(int)nameAt..];
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                if (name.StartsWith(prefixBytes)) names.Add(Encoding.ASCII.GetString(name));
            }
        }
        return names;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong offset, ulong length) =>
        offset <= (ulong)file.Length && length <= (ulong)file.Length - offset;
}
