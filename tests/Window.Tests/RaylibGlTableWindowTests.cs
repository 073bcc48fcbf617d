/*
 * Checks two things about Raylib's GL entries: how they are found in the library file, and how
 * empty ones are filled while a window opens. The file tests locate the loaded library through an
 * exported function's address and pass it, or a damaged copy of it, to the ELF symbol reader. The
 * last test works on the live table in this process's memory, so it writes to state shared with
 * other tests and puts back zero in the slots it changed.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Desktop.Hosting;
using Raylib_cs;

namespace Window.Tests;

/// <summary>
/// Raylib's GL function table while a window opens: a failed opening sets up drawing through it, and in a process
/// whose first window that is, every entry was empty and the call killed the process at address 0.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RaylibGlTableWindowTests
{
    /// <summary>
    /// Resolves the path from the address of an export, so the file read is the very one mapped
    /// into this process.
    /// </summary>
    private static string RaylibPath()
    {
        Assert.True(NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library), "Raylib not loaded");
        var path = WindowLibraries.LibraryAt(NativeLibrary.GetExport(library, "InitWindow"));
        Assert.NotNull(path);
        return path;
    }

    [SkippableFact]
    public void The_library_exports_its_GL_table_as_pointer_sized_data_and_only_those_are_read_as_entries()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The library's symbols are read on Linux only.");
        var file = RaylibPath();

        var entries = ElfSymbols.DataSymbols(file, "glad_gl", IntPtr.Size);

        Assert.Contains("glad_glGenTextures", entries);
        Assert.Contains("glad_glCreateShader", entries);
        Assert.All(entries, name => Assert.StartsWith("glad_gl", name, StringComparison.Ordinal));
        // The loader's version flags are 4-byte integers beside the pointers; functions are not data.
        Assert.Contains("GLAD_GL_VERSION_3_3", ElfSymbols.DataSymbols(file, "GLAD_GL_VERSION", 4));
        // The same prefix matched at 4 bytes, so an empty result here shows that the size filter,
        // not the name, rejects the flags.
        Assert.Empty(ElfSymbols.DataSymbols(file, "GLAD_GL_VERSION", IntPtr.Size));
        // RaylibPath resolves InitWindow as an export, so the symbol exists and must be left out
        // for not being pointer-sized data.
        Assert.Empty(ElfSymbols.DataSymbols(file, "InitWindow", IntPtr.Size));
        Assert.Equal(entries.Count, RaylibGlTable.Entries.Count);
    }

    /// <summary>
    /// Each name must match an arm of the switch in the theory below; an unmatched one throws
    /// instead of testing anything.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "empty", "not ELF", "32-bit", "big-endian", "cut after its header", "section table past the end", "symbols past the end" };

    [SkippableTheory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_library_file_gives_no_entries_rather_than_an_error(string damage)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The library's symbols are read on Linux only.");
        var file = File.ReadAllBytes(RaylibPath());
        var damaged = damage switch
        {
            "empty" => [],
            "not ELF" => Encoding.ASCII.GetBytes("/* GNU ld script */ INPUT(libraylib.so.550)" + new string(' ', 64)),
            "32-bit" => Changed(file, bytes => bytes[4] = 1),
            "big-endian" => Changed(file, bytes => bytes[5] = 2),
            "cut after its header" => file[..64],
            "section table past the end" => Changed(file, bytes => BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(0x28), (ulong)bytes.Length)),
            "symbols past the end" => Changed(file, bytes => BinaryPrimitives.WriteUInt64LittleEndian(DynamicSymbolsHeader(bytes)[32..], ulong.MaxValue)),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        var path = Path.Combine(Path.GetTempPath(), $"orvia-elf-{Guid.NewGuid():N}.so");
        File.WriteAllBytes(path, damaged);
        try
        {
            Assert.Empty(ElfSymbols.DataSymbols(path, "glad_gl", IntPtr.Size));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Damages a clone, leaving the caller's bytes as they were read.
    /// </summary>
    private static byte[] Changed(byte[] file, Action<byte[]> change)
    {
        var copy = (byte[])file.Clone();
        change(copy);
        return copy;
    }

    /// <summary>
    /// Walks the ELF64 section headers: the table's offset is read at 0x28, the entry size at 0x3A
    /// and the count at 0x3C, so header 3 starts at offset + 3 * size. Type 11 marks the dynamic
    /// symbol table. The returned span is a view into the given array, so writing through it
    /// changes that array.
    /// </summary>
    private static Span<byte> DynamicSymbolsHeader(byte[] file)
    {
        var at = (int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
        var size = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        for (var index = 0; index < count; index++)
        {
            var header = file.AsSpan(at + index * size, size);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) == 11) return header;
        }
        Assert.Fail("no dynamic symbol table");
        return default;
    }

    /// <summary>
    /// Declared with a pointer-sized result, although glGenTextures returns nothing, so that the
    /// test can read what the filled entry answers.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GenNames(int count, ref uint names);

    [SkippableFact]
    public void While_a_window_opens_every_empty_entry_answers_0_and_afterwards_only_what_the_opening_loaded_stays()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The library's symbols are read on Linux only.");
        // Entries are addresses of pointer slots, so each is read through to see whether it is
        // empty. The array is a snapshot taken before any write, and the later counts are measured
        // against it.
        var empty = RaylibGlTable.Entries.Where(entry => Marshal.ReadIntPtr(entry) == 0).ToArray();
        Assert.True(empty.Length >= 3, $"{empty.Length} empty entries of {RaylibGlTable.Entries.Count}");
        var (called, loadedDuring, loadedBefore) = (empty[0], empty[1], empty[2]);
        // Stand-ins for functions a context loaded: never called, only compared.
        var loadedFunction = (nint)0x1234560;
        Marshal.WriteIntPtr(loadedBefore, loadedFunction);
        try
        {
            using (var filling = RaylibGlTable.FillEmptyEntries())
            {
                // One slot was given a value before filling: with 10 empty at first, 9 are filled.
                Assert.Equal(empty.Length - 1, filling.Count);
                Assert.DoesNotContain(RaylibGlTable.Entries, entry => Marshal.ReadIntPtr(entry) == 0);
                Assert.Equal(loadedFunction, Marshal.ReadIntPtr(loadedBefore));
                // As the failed opening calls it, with the arguments of glGenTextures(1, &id).
                uint id = 0;
                var answer = Marshal.GetDelegateForFunctionPointer<GenNames>(Marshal.ReadIntPtr(called))(1, ref id);
                Assert.Equal((0, 0u), (answer, id));
                // Overwrites a filled slot as a loader would, so disposal must tell it from slots
                // still holding the filler.
                Marshal.WriteIntPtr(loadedDuring, loadedFunction);
            }

            Assert.Equal(0, Marshal.ReadIntPtr(called));
            Assert.Equal(loadedFunction, Marshal.ReadIntPtr(loadedDuring));
            Assert.Equal(loadedFunction, Marshal.ReadIntPtr(loadedBefore));
            // Two slots now keep a loaded value, so of 10 empty at first, 8 are empty again.
            Assert.Equal(empty.Length - 2, RaylibGlTable.Entries.Count(entry => Marshal.ReadIntPtr(entry) == 0));
        }
        finally
        {
            // The table outlives this test, and a later call through the made-up address would
            // crash the process.
            Marshal.WriteIntPtr(loadedBefore, 0);
            Marshal.WriteIntPtr(loadedDuring, 0);
        }
    }
}
