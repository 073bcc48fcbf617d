using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Reads the names of the data symbols a 64-bit little-endian ELF shared library exports (its dynamic symbol
/// table), reading only its header, section table, symbols and their names rather than the whole file. Anything
/// else, or a file cut short or damaged, yields no names rather than an error.
/// </summary>
internal static class ElfSymbols
{
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint DynamicSymbolsType = 11;
    private const int ObjectType = 1;
    // Far above any real library's table, so a damaged size cannot ask for gigabytes.
    private const ulong LargestTable = 64 << 20;

    /// <summary>Defined data symbols whose name starts with <paramref name="prefix"/> and whose size is <paramref name="size"/> bytes.</summary>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static List<string> DataSymbols(string path, string prefix, int size)
    {
        var names = new List<string>();
        using var file = File.OpenHandle(path);
        var length = (ulong)RandomAccess.GetLength(file);
        if (Read(file, length, 0, HeaderSize) is not { } header) return names;
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F') return names;
        // Class 2: 64-bit; data 1: little-endian.
        if (header[4] != 2 || header[5] != 1) return names;
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < SectionHeaderSize) return names;
        if (Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28)), (ulong)sectionSize * sectionCount) is not { } sections) return names;

        var prefixBytes = Encoding.ASCII.GetBytes(prefix);
        for (var index = 0; index < sectionCount; index++)
        {
            var section = sections.AsSpan(index * sectionSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != DynamicSymbolsType) continue;
            var stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (stringsIndex >= sectionCount) return names;
            var strings = sections.AsSpan((int)stringsIndex * sectionSize, SectionHeaderSize);
            if (Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..])) is not { } symbols
                || Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..])) is not { } table)
                return names;

            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.AsSpan(at, SymbolSize);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var defined = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) != 0;
                if (!defined || (symbol[4] & 0xF) != ObjectType || BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]) != (ulong)size) continue;
                if (nameAt >= table.Length) continue;
                var name = table.AsSpan((int)nameAt);
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                if (name.StartsWith(prefixBytes)) names.Add(Encoding.ASCII.GetString(name));
            }
        }
        return names;
    }

    /// <summary>The bytes at <paramref name="offset"/>; null when they lie past the file's end.</summary>
    private static byte[]? Read(SafeFileHandle file, ulong fileLength, ulong offset, ulong length)
    {
        if (length > LargestTable || offset > fileLength || length > fileLength - offset) return null;
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var got = RandomAccess.Read(file, bytes.AsSpan(read), (long)offset + read);
            if (got == 0) return null;
            read += got;
        }
        return bytes;
    }
}
