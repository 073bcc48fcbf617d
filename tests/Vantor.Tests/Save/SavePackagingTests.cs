/*
 * Checks the stored form of a save by writing PersistentData documents through DiskDataStore, then
 * opening the file by hand or reading it back through another store. The Store helper gives each
 * store the same file name, so two stores with different compression or keys act as writer and
 * reader of one file. The layers nest as JSON, gzip, Base64 and then the cipher, and reading
 * undoes them from the outside in. What a failed layer did is visible through the shared log
 * capture, because a read falls back or returns null instead of throwing.
 */
using System.IO.Compression;
using System.Text;
using TestSupport;

namespace Vantor.Tests.Save;

/// <summary>The layers of a stored save: indented JSON, gzip and Base64, optional AES; each forgiven when it does not apply.</summary>
public class SavePackagingTests : IDisposable
{
    /// <summary>
    /// Tests touch this field only to dispose it. Its construction is what counts, since Store
    /// passes a bare file name and no folder.
    /// </summary>
    private readonly TemporaryDataFolder data = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Disposed in the reverse order of construction.
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void TheFileIsBase64OfGzipOfIndentedJsonWithTheHeaderFirst()
    {
        var document = new PersistentData { firstSaveTimestamp = new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Local), saveFormat = 41, saveNumber = 2 };
        document.SaveObject("gameState", new Dictionary<string, int> { ["cash"] = 5 });
        var store = Store(compress: true);
        Assert.True(store.StoreData(document));

        // Read back with nothing but the standard library: Base64, then gzip, then UTF-8 JSON.
        var text = File.ReadAllText(store.path);
        // The line breaks of the indented JSON sit inside the gzip layer, so the outer text is a
        // single line.
        Assert.DoesNotContain('\n', text);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(text)), CompressionMode.Decompress);
        var json = new StreamReader(gzip, Encoding.UTF8).ReadToEnd();
        // The leading line break and two spaces pin the indentation, and place saveFormat at the
        // top level of the document.
        Assert.Contains("\n  \"saveFormat\": 41,", json);
        using var parsed = System.Text.Json.JsonDocument.Parse(json);
        // The comparison is ordered, so header fields must come before the entry added with
        // SaveObject. saveGUID appears although the test never sets it, while header fields left
        // unset, such as deviceGUID, are absent.
        Assert.Equal(["saveGUID", "firstSaveTimestamp", "saveFormat", "saveNumber", "gameState"], parsed.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(5, parsed.RootElement.GetProperty("gameState").GetProperty("cash").GetInt32());
        // Compared by prefix because the time is local, and an offset that depends on the machine
        // may follow the seconds.
        Assert.StartsWith("2026-03-01T09:30:00", parsed.RootElement.GetProperty("firstSaveTimestamp").GetString());
        // Checked on raw bytes, because File.ReadAllText drops a UTF-8 byte order mark silently
        // and would hide one.
        Assert.False(new UTF8Encoding(true).GetPreamble().SequenceEqual(File.ReadAllBytes(store.path)[..3]));
    }

    [Fact]
    public void ATypeNameInASaveResolvesOnlyThroughTheAllowList()
    {
        // The refused type sits one level down, under a value read as object, where a $type entry
        // could otherwise choose the class to create. The friendly entry names a permitted list
        // type and must still load.
        const string json = """
            {
              "saveGUID": "0f8fad5b-d9cb-469f-a165-70867728950e",
              "hostile": { "inner": { "$type": "System.IO.FileInfo, System.IO.FileSystem", "fileName": "/tmp/x" } },
              "friendly": { "$type": "System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib", "$values": [1, 2] }
            }
            """;
        // Written as plain JSON but read below by a compressing store, so this test also relies on
        // a missing layer being forgiven.
        File.WriteAllText(Store(compress: false).path, json);

        var document = Store(compress: true).GetStoredData()!;

        // The disallowed member is refused and logged; what else the entry holds may still be read.
        var hostile = document.LoadObject<Dictionary<string, object?>?>("hostile", null);
        // A null result counts as an empty list, so the check holds whether the whole entry or
        // just its inner member was dropped.
        Assert.DoesNotContain(hostile?.Values.ToList() ?? [], v => v is FileSystemInfo);
        Assert.Contains(log.Sink.Lines, l => l.Level >= LogLevel.Error && l.Message.Contains("System.IO.FileInfo", StringComparison.Ordinal));
        Assert.Equal([1, 2], document.LoadObject<List<int>?>("friendly", null)!);
    }

    [Fact]
    public void AShortTextCompressedIsTheBase64OfItsGzipAndComesBack()
    {
        var store = Store(compress: true);
        var packed = store.CompressText("hello save");

        // Unpacking with CompressionTools checks the format independently. The store's own round
        // trip alone would still pass if both of its directions shared a mistake.
        Assert.Equal("hello save", CompressionTools.DecompressText(Convert.FromBase64String(packed)));
        Assert.Equal("hello save", store.DecompressText(packed));
    }

    /// <summary>
    /// In each row the reader has at least the layers the writer used. The third row, for example,
    /// writes plain JSON and reads it with both compression and a key configured.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Layers => new()
    {
        // written compressed, written encrypted, read compressed, read encrypted
        { true, false, true, false },
        { true, true, true, true },
        { false, false, true, true },
        { false, false, false, false },
        { true, false, true, true },
        { false, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void EveryLayerRoundTripsAndAFileWithFewerLayersStillLoads(bool writeCompressed, bool writeEncrypted, bool readCompressed, bool readEncrypted)
    {
        // Writer and reader must share one keychain, since separate CreateNew calls give keys that
        // cannot read each other's files.
        var keychain = AESKeychain.CreateNew();
        var document = new PersistentData { saveNumber = 9 };
        document.SaveObject("items", new List<int> { 1, 2, 3 });
        Assert.True(Store(writeCompressed, writeEncrypted ? keychain : null).StoreData(document));

        var read = Store(readCompressed, readEncrypted ? keychain : null).GetStoredData();

        Assert.NotNull(read);
        Assert.Equal(9, read!.saveNumber);
        Assert.Equal([1, 2, 3], read.LoadObject<List<int>?>("items", null)!);
        // A matching GUID shows that the header came from the file and not from a newly made
        // document.
        Assert.Equal(document.saveGUID, read.saveGUID);
    }

    [Fact]
    public void AnEncryptedFileIsBase64OfTheCipherOfTheCompressedLine()
    {
        var keychain = AESKeychain.CreateNew();
        var store = Store(compress: true, keychain);
        store.StoreData(new PersistentData());

        // Decrypting outside the store leaves Base64 text that still has to be unpacked, which
        // proves that compression happens before encryption.
        var line = new AESEncryptor(keychain.key, keychain.iv).Decrypt(File.ReadAllText(store.path));

        Assert.StartsWith("{", CompressionTools.DecompressText(Convert.FromBase64String(line)));
    }

    [Fact]
    public void AFileUnderAnotherKeyReadsAsNoCopyAndEachLayerLogsWhy()
    {
        Store(compress: true, AESKeychain.CreateNew()).StoreData(new PersistentData());

        Assert.Null(Store(compress: true, AESKeychain.CreateNew()).GetStoredData());

        // The wrong key fails the padding check nearly always; on the rare chance it passes, the garbage fails the next layer.
        // Each is a handled fallback: a log line, never an exception that would make a crash report.
        Assert.InRange(log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[DiskDataStore]", StringComparison.Ordinal)), 1, 2);
        // Failed layers hand their input on, so the JSON parser finally receives text that is not
        // JSON. That last step makes the result null and logs at Error, where the layers before it
        // log at Warning.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[DiskDataStore] Could not read the stored data as PersistentData", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void TwoReadsGiveTwoDocumentsWithEqualContent()
    {
        var store = Store(compress: true);
        store.StoreData(new PersistentData { saveNumber = 4 });

        var first = store.GetStoredData()!;
        var second = store.GetStoredData()!;

        // The store keeps no shared document, so a caller can change one result without altering
        // what the next read returns.
        Assert.NotSame(first, second);
        Assert.Equal(first.Keys.Select(k => k.originalString), second.Keys.Select(k => k.originalString));
        Assert.Equal(first.saveGUID, second.saveGUID);
    }

    [Fact]
    public void ACompressedStreamThatUnpacksPastTheLimitIsRefused()
    {
        // Four MiB of zeros pack into a very small stream, so the limit has to apply to the
        // unpacked size and not to the length of the stored text.
        var bomb = Convert.ToBase64String(CompressionTools.Compress(new byte[4 * 1024 * 1024]));
        var store = Store(compress: true);
        store.maximumTextBytes = 1024 * 1024;

        // On refusal DecompressText returns its input unchanged, the same fallback as for text
        // that was never compressed.
        Assert.Equal(bomb, store.DecompressText(bomb));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("larger than 1048576 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void ASaveThatUnpacksIntoEndlessWhitespaceIsRefusedAtTheLimit()
    {
        // Whitespace is legal before a JSON value, so a parser would keep reading it without an
        // error. This covers the limit on the path that deserializes, where refusal gives null
        // instead of the input text.
        var bomb = Convert.ToBase64String(CompressionTools.Compress(Enumerable.Repeat((byte)' ', 4 * 1024 * 1024).ToArray()));
        var store = Store(compress: true);
        store.maximumTextBytes = 1024 * 1024;

        Assert.Null(store.UnpackageAndDeserialize<PersistentData>(bomb));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("larger than 1048576 bytes", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(8)]
    public void AKeyOrIVOfTheWrongSizeCannotMakeAnEncryptor(int badLength)
    {
        // With 15 the IV keeps the valid 16 bytes, so the key alone is wrong. With 8 both are
        // wrong, as AES takes keys of 16, 24 or 32 bytes and an IV of 16.
        Assert.ThrowsAny<Exception>(() => new AESEncryptor(new byte[badLength], new byte[badLength == 15 ? 16 : badLength]));
    }

    [Fact]
    public void TheBaseStoreCannotBeCleared()
    {
        // TextStore does not override ClearStoredData, so the call reaches the base class.
        Assert.Throws<NotImplementedException>(() => new TextStore().ClearStoredData());
    }

    /// <summary>
    /// Returns a new store on each call, so the file is all that passes from one store to the next.
    /// A null keychain leaves the encryption layer out.
    /// </summary>
    private static DiskDataStore Store(bool compress, AESKeychain? keychain = null) => new(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME)
    {
        compressData = compress,
        encryptor = keychain is null ? null : new AESEncryptor(keychain.key, keychain.iv),
    };

    /// <summary>
    /// Supplies the two members that move encoded text, and keeps that text in memory so the base
    /// class can be built without a file.
    /// </summary>
    private sealed class TextStore : BaseDataStore
    {
        private string? text;

        protected override void StoreEncodedData(string encodedData) => text = encodedData;

        protected override string? GetEncodedData() => text;
    }
}
