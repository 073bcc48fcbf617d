using Microsoft.Data.Sqlite;
using TestSupport;

namespace Orvia.StudioServer.Tests;

/// <summary>A store file found damaged at the start: set aside as it was, said so in the log, and a clean store served.</summary>
public sealed class StoreDamageTests
{
    private const string Event = "lte_island_202601110000";
    private static readonly DateTime Now = StudioFixture.Start;

    /// <summary>A store with scores, left as a crash leaves it: the file and its write-ahead log, never checkpointed.</summary>
    private static void LeaveCrashedStore(string folder, int scores)
    {
        using var scratch = new TempFolder();
        using (var store = new StudioStore(scratch.Path))
        {
            for (var i = 0; i < scores; i++) store.StoreScore(Event, $"PLAYER{i:D2}", 100 + i, 4, Now);
            foreach (var suffix in new[] { "", "-wal" })
                File.Copy(Path.Combine(scratch.Path, StudioStore.FileName + suffix), Path.Combine(folder, StudioStore.FileName + suffix));
        }
        SqliteConnection.ClearAllPools();
    }

    private static void FlipByte(string path, long offset)
    {
        using var file = File.Open(path, FileMode.Open, FileAccess.ReadWrite);
        file.Position = offset;
        var value = file.ReadByte();
        file.Position = offset;
        file.WriteByte((byte)(value ^ 0x5A));
    }

    public static TheoryData<string> Damages => new() { "empty file", "not a database", "damaged page", "flipped byte in the log" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_is_moved_aside_with_a_logged_error_and_a_clean_store_takes_scores(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File(StudioStore.FileName);
        switch (damage)
        {
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "not a database":
                File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray());
                break;
            case "damaged page":
                LeaveCrashedStore(folder.Path, 40);
                using (var checkpoint = new StudioStore(folder.Path)) { }
                // The second page is a table's root: its page type is no b-tree's.
                FlipByte(path, 4096);
                break;
            default:
                LeaveCrashedStore(folder.Path, 40);
                // Inside the last frame's page, well past the log's header and the first frames.
                FlipByte(path + "-wal", new FileInfo(path + "-wal").Length - 100);
                break;
        }
        var before = File.ReadAllBytes(path);
        var lines = new List<string>();

        using var store = new StudioStore(folder.Path, lines.Add);
        store.StoreScore(Event, "PLAYER99", 7, 4, Now);

        var line = Assert.Single(lines);
        Assert.StartsWith("[StudioStore] The store ", line);
        Assert.Contains("damaged", line);
        Assert.NotNull(store.DamagedCopy);
        Assert.Equal(before, File.ReadAllBytes(store.DamagedCopy!));
        Assert.Equal(7, store.FindEntry(Event, "PLAYER99")?.Score);
        Assert.Null(store.FindEntry(Event, "PLAYER01"));
    }

    [Fact]
    public void A_sound_log_left_by_a_crash_is_replayed_with_every_score()
    {
        using var folder = new TempFolder();
        LeaveCrashedStore(folder.Path, 40);
        var lines = new List<string>();

        using var store = new StudioStore(folder.Path, lines.Add);

        Assert.Empty(lines);
        Assert.Null(store.DamagedCopy);
        Assert.All(Enumerable.Range(0, 40), i => Assert.Equal(100 + i, store.FindEntry(Event, $"PLAYER{i:D2}")?.Score));
    }
}
