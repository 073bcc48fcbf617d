using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Reads the symbols of a 64-bit little-endian ELF shared library: the data symbols it exports (its dynamic symbol
/// table) and where a function lies, reading only its header, section table, symbols and their names rather than
/// the whole file. Anything else, or a file cut short or damaged, yields nothing rather than an error.
/// </summary>
internal static class ElfSymbols
{
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint AllSymbolsType = 2;
    private const uint DynamicSymbolsType = 11;
    private const int ObjectType = 1;
    private const int FunctionType = 2;
    // Far above any real library's table, so a damaged size cannot ask for gigabytes.
    private const ulong LargestTable = 64 << 20;

    /// <summary>Defined data symbols whose name starts with <paramref name="prefix"/> and whose size is <paramref name="size"/> bytes.</summary>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static List<string> DataSymbols(string path, string prefix, int size)
    {
        var names = new List<string>();
        var prefixBytes = Encoding.ASCII.GetBytes(prefix);
        Walk(path, DynamicSymbolsType, (name, type, _, symbolSize) =>
        {
            if (type == ObjectType && symbolSize == (ulong)size && name.StartsWith(prefixBytes)) names.Add(Encoding.ASCII.GetString(name));
            return true;
        });
        return names;
    }

    /// <summary>
    /// The offset from the library's load address of the defined function <paramref name="name"/> in its full
    /// symbol table, which also lists the functions it keeps to itself; null when the library carries no such
    /// table (a stripped one) or no such function.
    /// </summary>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static ulong? FunctionOffset(string path, string name) => SymbolValue(path, AllSymbolsType, FunctionType, name);

    /// <summary>The offset of the exported function <paramref name="name"/>, from the dynamic symbol table.</summary>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static ulong? ExportOffset(string path, string name) => SymbolValue(path, DynamicSymbolsType, FunctionType, name);

    private static ulong? SymbolValue(string path, uint sectionType, int symbolType, string wanted)
    {
        var wantedBytes = Encoding.ASCII.GetBytes(wanted);
        ulong? found = null;
        Walk(path, sectionType, (name, type, value, _) =>
        {
            if (type != symbolType || !name.SequenceEqual(wantedBytes)) return true;
            found = value;
            return false;
        });
        return found;
    }

    /// <summary>Sees a defined symbol: its name, type, value and size; false stops the walk.</summary>
    private delegate bool SymbolVisitor(ReadOnlySpan<byte> name, int type, ulong value, ulong size);

    /// <summary>Visits the defined symbols of the sections of <paramref name="sectionType"/>; anything unreadable ends the walk quietly.</summary>
    private static void Walk(string path, uint sectionType, SymbolVisitor visit)
    {
        using var file = File.OpenHandle(path);
        var length = (ulong)RandomAccess.GetLength(file);
        if (Read(file, length, 0, HeaderSize) is not { } header) return;
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F') return;
        // Class 2: 64-bit; data 1: little-endian.
        if (header[4] != 2 || header[5] != 1) return;
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < SectionHeaderSize) return;
        if (Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28)), (ulong)sectionSize * sectionCount) is not { } sections) return;

        for (var index = 0; index < sectionCount; index++)
        {
            var section = sections.AsSpan(index * sectionSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != sectionType) continue;
            var stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (stringsIndex >= sectionCount) return;
            var strings = sections.AsSpan((int)stringsIndex * sectionSize, SectionHeaderSize);
            if (Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..])) is not { } symbols
                || Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..])) is not { } table)
                return;

            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.AsSpan(at, SymbolSize);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var defined = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) != 0;
                if (!defined || nameAt >= table.Length) continue;
                var name = table.AsSpan((int)nameAt);
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                if (!visit(name[..end], symbol[4] & 0xF, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]), BinaryPrimitives.ReadUInt64LittleEndian(symbol[16..]))) return;
            }
        }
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
