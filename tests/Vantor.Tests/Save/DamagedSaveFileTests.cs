/*
 * Damages the save file in several ways and checks that the save system still starts, with the bad
 * bytes moved aside and one error reported. ValidSaveText makes a good packaged save, Damage
 * spoils it and writes it to SaveFile, and only then is the system started, because it reads the
 * file while starting. A last save proves that the game can go on storing progress.
 */
using System.Text;

namespace Vantor.Tests.Save;

/// <summary>A save file that does not read is logged, kept aside under a time-stamped name, and the game starts afresh.</summary>
public class DamagedSaveFileTests : SaveScene
{
    /// <summary>
    /// Each name needs its own case in Damage; an unmatched name would write the valid text and the
    /// test would fail for want of a damaged file.
    /// </summary>
    public static TheoryData<string> Damages => ["truncated", "bitFlipped", "plainBase64WithoutGzip", "gzipWithoutBase64", "otherKey", "huge", "empty", "whitespace", "notAnObject"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsKeptAsideAndTheGameStartsFresh(string damage)
    {
        var original = Damage(damage, ValidSaveText());

        var save = StartSaveSystem();

        Assert.Equal(SystemStatus.ready, save.systemStatus);
        var aside = Assert.Single(FilesAside(DiskDataStore.UNREADABLE_FILE_TAG));
        Assert.Equal(original.Length, new FileInfo(aside).Length);
        // The huge file is compared by length only, which spares reading it back.
        if (original.Length < 1_000_000) Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.False(File.Exists(SaveFile));
        Assert.True(Log.Contains("[DiskDataStore]", LogLevel.Error));
        var error = Assert.Single(NotableErrors);
        Assert.Equal(SaveSystem.NOTABLE_ERROR_TYPE, error.GetValue<string?>(CommonMessages.PARAM_ERROR_TYPE, null));
        var loaded = Assert.Single(Loaded);
        // The valid save held number 3 and value 42, so the zeros show that nothing of it leaked
        // into the fresh game.
        Assert.Equal(0, loaded.saveNumber);
        Assert.Equal(0, Source.value);

        Source.value = 5;
        Assert.True(save.Save("rankUp"));
        // A new store reads from disk, so this checks the file and not what the system holds in
        // memory. The file set aside must survive the save as well.
        Assert.Equal(5, new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.GetStoredData()!.LoadObject("value", 0));
        Assert.Single(FilesAside(DiskDataStore.UNREADABLE_FILE_TAG));
    }

    [Fact]
    public void AMissingFileIsNoCopyAndNothingIsReported()
    {
        var save = StartSaveSystem();

        Assert.Empty(NotableErrors);
        // The pattern covers a time-stamped copy under any tag, not just the unreadable one.
        Assert.Empty(Directory.GetFiles(Data.Path, "saveData.*-*"));
        Assert.Equal(0, Assert.Single(Loaded).saveNumber);
        Assert.Equal(SystemStatus.ready, save.systemStatus);
    }

    private static string ValidSaveText()
    {
        var document = new PersistentData { saveNumber = 3 };
        document.SaveObject("value", 42);
        document.SaveObject("items", Enumerable.Range(0, 50).Select(i => "item" + i).ToList());
        return new DiskDataStore("unused") { compressData = true }.SerializeAndPackage(document);
    }

    /// <summary>
    /// Writes the damaged bytes to SaveFile and returns them, so the caller can compare the copy
    /// kept aside with what was there.
    /// </summary>
    private byte[] Damage(string damage, string valid)
    {
        var bytes = Encoding.UTF8.GetBytes(valid);
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "bitFlipped":
                var gzip = Convert.FromBase64String(valid);
                // One flipped bit in the middle leaves the Base64 valid, so the damage can only be
                // noticed when the data is unpacked.
                gzip[gzip.Length / 2] ^= 0x10;
                bytes = Encoding.ASCII.GetBytes(Convert.ToBase64String(gzip));
                break;
            case "plainBase64WithoutGzip":
                // Decodes as Base64 but is not gzip, and the JSON inside is cut off too.
                bytes = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"saveNumber\": 3,")));
                break;
            case "gzipWithoutBase64":
                bytes = Convert.FromBase64String(valid);
                break;
            case "otherKey":
                var (key, iv) = AESEncryptor.CreateKeyAndIV();
                bytes = Encoding.ASCII.GetBytes(new AESEncryptor(key, iv).Encrypt(valid));
                break;
            case "huge":
                // One byte over the limit. Setting the length avoids writing the content, the file
                // must be closed before the save system opens it, and the early return skips the
                // common write below.
                using (var file = new FileStream(SaveFile, FileMode.Create))
                    file.SetLength(BaseDataStore.DefaultMaximumTextBytes + 1);
                return new byte[BaseDataStore.DefaultMaximumTextBytes + 1];
            case "empty":
                bytes = [];
                break;
            case "whitespace":
                bytes = "  \n\t "u8.ToArray();
                break;
            case "notAnObject":
                // Valid JSON, but an array where a document needs an object.
                bytes = "[1, 2, 3]"u8.ToArray();
                break;
        }
        File.WriteAllBytes(SaveFile, bytes);
        return bytes;
    }
}
