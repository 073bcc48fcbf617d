/*
 * Checks that AtomicFile swaps in a finished file or changes nothing. The tests write a first
 * version, then write again through a callback that throws or with shorter bytes, and inspect the
 * folder.
 */
using TestSupport;
using Engine.Device;

namespace Engine.Tests.Device;

public class AtomicFileTests
{
    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.dat");
        AtomicFile.WriteAllBytes(path, "first version"u8);

        // The callback has already handed 15 bytes to the stream when it throws, so the old text
        // survives only if those bytes went elsewhere.
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half of the sec"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("first version", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void A_write_replaces_a_longer_file_and_creates_missing_folders()
    {
        using var folder = new TempFolder();
        var path = folder.File(Path.Combine("a", "b", "file.txt"));
        AtomicFile.WriteAllBytes(path, "a much longer first text"u8);
        // Two UTF-8 bytes replace 24; overwriting in place without truncating would leave 22 old
        // bytes behind.
        AtomicFile.WriteAllBytes(path, "é"u8);

        Assert.Equal("é", File.ReadAllText(path));
        Assert.Equal(new[] { "file.txt" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
