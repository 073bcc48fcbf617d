/*
 * Runs SaveSnapshotUtility and SaveSnapshot against real files in the fixture's data folder. A
 * snapshot's name doubles as its relative path, so storing, finding and refusing are checked
 * through paths. Storing an automatic snapshot also removes old ones, judged by the file's last
 * write time against the manual clock. The Store helper therefore writes a snapshot and then sets
 * its time, which lets a test place files at exact ages.
 */
using Newtonsoft.Json.Linq;
using Vantor.Tests.Support;

namespace Vantor.Tests.Save;

public class SaveSnapshotTests : EngineFixture
{
    /// <summary>
    /// Time stands still unless moved, so a file dated exactly 336 hours back stays exactly on the
    /// limit while the test runs.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc));

    public override void Dispose()
    {
        clock.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AnAutomaticSnapshotLivesInItsSubfolderWithHyphensForColonsAndIsFoundAgain()
    {
        var document = new PersistentData { saveNumber = 3 };
        // The slashes become folders and the colons hyphens. The second argument is the age limit
        // in hours, here 14 days.
        SaveSnapshotUtility.StoreAutomaticSaveSnapshot(new SaveSnapshot { name = "AutoSave/Game Loaded/Dec 26 2026 10:00:00", notes = "n", persistentData = document }, 336);

        var file = Path.Combine(SaveSnapshotUtility.saveSnapshotDirectory, "AutoSave", "Game Loaded", "Dec 26 2026 10-00-00.savesnapshot");
        Assert.True(File.Exists(file));
        var json = JObject.Parse(File.ReadAllText(file));
        // The name is not stored in the file. It is rebuilt from the path, which is why the found
        // name below has hyphens where the original had colons.
        Assert.Equal(["notes", "persistentData"], json.Properties().Select(p => p.Name));
        var found = Assert.Single(SaveSnapshotUtility.FindAllSaveSnapshots());
        Assert.Equal("AutoSave/Game Loaded/Dec 26 2026 10-00-00", found.name);
        // Finding lists the snapshot without loading its content, so notes and persistentData need
        // a call to Load first.
        Assert.False(found.isLoaded);
        found.Load();
        Assert.Equal((3, document.saveGUID, "n"), (found.persistentData!.saveNumber, found.persistentData.saveGUID, found.notes));
    }

    [Fact]
    public void OldSnapshotsOfTheFolderAndBelowAreRemovedButNotThoseOfSiblingFolders()
    {
        var now = clock.UtcNow;
        // The four ages surround the limit: 337 and exactly 336 hours are removed, 335 stays. The
        // sibling is oldest at 400 hours, yet stays because removal covers just the new snapshot's
        // folder and those below it.
        var old = Store("AutoSave/Game Loaded/old", now.AddHours(-337));
        var exactly = Store("AutoSave/Game Loaded/deeper/exactly", now.AddHours(-336));
        var young = Store("AutoSave/Game Loaded/young", now.AddHours(-335));
        var sibling = Store("AutoSave/Rank Up/old", now.AddHours(-400));

        SaveSnapshotUtility.StoreAutomaticSaveSnapshot(new SaveSnapshot { name = "AutoSave/Game Loaded/new" }, 336);

        Assert.False(File.Exists(old));
        Assert.False(File.Exists(exactly));
        Assert.True(File.Exists(young));
        Assert.True(File.Exists(sibling));
    }

    [Fact]
    public void ASnapshotFileIsReadOnceAndADamagedOneCountsAsLoaded()
    {
        var path = Store("once", clock.UtcNow);
        var snapshot = SaveSnapshot.CreateFromFile(SaveSnapshotUtility.saveSnapshotDirectory, path);
        snapshot.Load();
        // Damaging the file between two loads shows that the second Load does not read it again,
        // or the data would be lost.
        File.WriteAllText(path, "{damaged");
        snapshot.Load();
        Assert.NotNull(snapshot.persistentData);

        var damaged = SaveSnapshot.CreateFromFile(SaveSnapshotUtility.saveSnapshotDirectory, path);
        damaged.Load();
        // A failed read still sets isLoaded, so callers have to test persistentData for null as
        // well.
        Assert.True(damaged.isLoaded);
        Assert.Null(damaged.persistentData);
        Assert.True(Log.Contains("[SaveSnapshot] Could not read the snapshot", LogLevel.Exception));
    }

    /// <summary>
    /// The second name goes down one folder and up two, ending above the root although it starts
    /// inside. The third is rooted, and Path.Combine would discard the snapshot folder in front of
    /// it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("AutoSave/../../outside")]
    [InlineData("/etc/outside")]
    public void ANameThatLeadsOutsideTheSnapshotFolderIsRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => SaveSnapshotUtility.StoreSaveSnapshot(new SaveSnapshot { name = name }));
        Assert.Empty(Directory.GetFiles(Data.Path, "*.savesnapshot", SearchOption.AllDirectories));
    }

    private static string Store(string name, DateTime lastWriteUtc)
    {
        var snapshot = new SaveSnapshot { name = name, persistentData = new PersistentData() };
        SaveSnapshotUtility.StoreSaveSnapshot(snapshot);
        var path = SaveSnapshotUtility.GetPathForSnapshot(snapshot);
        // Must follow the store, because writing the file sets its last write time to the present.
        File.SetLastWriteTimeUtc(path, lastWriteUtc);
        return path;
    }
}
