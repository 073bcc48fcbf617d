/*
 * Checks the size limits on the two save attachments, the raw save file and the save as it was
 * loaded. StartSaves sets up a disk store with a small size limit and StartAttacher an attacher
 * with a small character cap, so modest files reach both. Tests then write the save file directly
 * or store a document, and read the attachment back by its name.
 */
using Vantor.Tests.Save;

namespace Vantor.Tests.Diagnostics;

/// <summary>
/// The saves a crash report carries: a report comes at every logged exception, so each save attachment
/// is cut at its size and a save file larger than a save can be is never read.
/// </summary>
public sealed class CrashSaveAttachmentTests : SaveScene
{
    private const int Cap = 4096;
    /// <summary>
    /// 64 times 4096 is 262144 bytes, far enough above the cap that a file of 40 caps is cut but
    /// still read.
    /// </summary>
    private const long SaveLimit = 64 * Cap;

    private AppCenterLogAttacher StartAttacher()
    {
        Add<LogWriter>(configure: w => w.enabledOnDevelopment = false);
        return Add<AppCenterLogAttacher>(configure: a => a.maximumSaveAttachmentChars = Cap);
    }

    private SaveSystem StartSaves() => StartSaveSystem(s =>
    {
        s.localDataStore = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true, maximumTextBytes = SaveLimit };
        WithoutExitSave(s);
    });

    /// <summary>
    /// Gives null when no attachment has the name, and throws when two share it, so a duplicate
    /// also fails the test.
    /// </summary>
    private static string? Attached(AppCenterLogAttacher attacher, string name) =>
        attacher.AttachLogToError(new CrashReport("exception", "boom", DateTime.UtcNow)).SingleOrDefault(a => a.fileName == name)?.text;

    /// <summary>
    /// The cap itself is still attached whole: 4096 characters pass untouched and 4097 are cut.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(Cap, false)]
    [InlineData(Cap + 1, true)]
    [InlineData(40 * Cap, true)]
    public void The_save_file_is_attached_up_to_the_attachment_size(int length, bool cut)
    {
        StartSaves();
        var attacher = StartAttacher();
        // Repeating letters make a shifted or misplaced cut visible. They take one byte each, so
        // the length in characters is also the byte count in the note.
        var content = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        File.WriteAllText(SaveFile, content);

        var text = Attached(attacher, AppCenterLogAttacher.SaveFileName)!;

        if (!cut)
        {
            Assert.Equal(content, text);
            return;
        }
        Assert.StartsWith(content[..Cap], text);
        Assert.EndsWith($"[cut after {Cap} characters; {length} bytes in the file]", text);
        // The cap applies to the content; the note comes on top and has 100 characters of room.
        Assert.True(text.Length < Cap + 100);
    }

    [Fact]
    public void A_save_file_larger_than_a_save_can_be_is_not_read()
    {
        StartSaves();
        var attacher = StartAttacher();
        // One byte over the limit is enough for the explanation to replace the content entirely.
        File.WriteAllText(SaveFile, new string('B', (int)SaveLimit + 1));

        var text = Attached(attacher, AppCenterLogAttacher.SaveFileName)!;

        Assert.Equal($"The save file is {SaveLimit + 1} bytes, more than the {SaveLimit} a save can be; none of it is attached.", text);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2000, true)]
    public void The_loaded_save_is_written_out_only_up_to_the_attachment_size(int items, bool cut)
    {
        var document = new PersistentData { saveNumber = 5 };
        document.SaveObject("items", Enumerable.Range(0, items).Select(i => "item number " + i).ToList());
        // The document is stored before the save system starts, because lastLoadedData is filled
        // from the file found at the start.
        Assert.True(new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.StoreData(document));
        var save = StartSaves();
        Assert.NotNull(save.lastLoadedData);
        var attacher = StartAttacher();

        // 2000 items of at least 13 characters come to over 26000, well past the cap of 4096,
        // while three fit and leave the closing brace in place.
        var text = Attached(attacher, AppCenterLogAttacher.LastLoadedSaveFileName)!;

        Assert.StartsWith("{\"saveGUID\":", text);
        if (cut)
        {
            Assert.EndsWith($"[cut after {Cap} characters; more in the save]", text);
            Assert.True(text.Length < Cap + 100);
        }
        else
        {
            Assert.EndsWith("}", text);
            Assert.Contains("item number 2", text);
        }
    }
}
