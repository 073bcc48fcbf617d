/*
 * Drives SaveSystem through start, load, save, focus change and shutdown, on top of the SaveScene
 * base. The load normally runs inside StartSaveSystem, so files, source behaviour and services
 * have to be prepared before that call. Results are then read from the Saved and Loaded messages,
 * the log, the sources and the files on disk. The base's Source owns the entries \"value\" and
 * \"items\", CallbackSource owns \"other\", and MemoryStore plays the cloud copy.
 */
using Engine.Device;
using Vantor.PlayerSupport;

namespace Vantor.Tests.Save;

public class SaveSystemTests : SaveScene
{
    [Fact]
    public void ASaveStoresTheHeaderFirstAndContinuesTheLoadedHistory()
    {
        var stored = Document(value: 7);
        stored.SaveObject("items", new List<string> { "a", "b" });
        stored.firstSaveTimestamp = new DateTime(2026, 1, 2, 3, 4, 5);
        WriteDocument(stored);

        // The stored document has format 0, so the 41 checked below can come only from the
        // system's own setting.
        var save = StartSaveSystem(s => s.saveFormat = 41);
        Assert.Equal(7, Source.value);
        Assert.Equal(["a", "b"], Source.items);
        Source.value = 8;
        Assert.True(save.Save("rankUp"));

        var saved = Assert.Single(Saved);
        // Header fields come first, then the source's entries in the order it wrote them.
        // firstSaveTimestamp and saveGUID are carried over from the loaded document.
        Assert.Equal(
            ["saveGUID", "firstSaveTimestamp", "lastSaveTimestamp", "saveFormat", "saveNumber", "gameVersion", "deviceGUID", "value", "items"],
            saved.Keys.Select(k => k.originalString));
        // The number is the loaded one plus one: Document starts at 5, so this save gets 6.
        Assert.Equal((stored.saveGUID, 6, 41), (saved.saveGUID, saved.saveNumber, saved.saveFormat));
        Assert.Equal(stored.firstSaveTimestamp, saved.firstSaveTimestamp);
        Assert.Equal((Identity.deviceID, VantorInfo.gameVersion), (saved.deviceGUID, saved.gameVersion));
        // Read through a separate store, so the check covers what reached the disk and not the
        // document held in memory.
        var reread = new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.GetStoredData()!;
        Assert.Equal((8, 6), (reread.LoadObject("value", 0), reread.saveNumber));
    }

    [Fact]
    public void EverySaveUntilTheNextLoadCarriesTheSameNumber()
    {
        var save = StartSaveSystem();
        save.Save("a");
        save.Save("b");

        // The number derives from the loaded document, not from the previous save. With no file
        // the load starts at 0, so both saves carry 1.
        Assert.Equal([1, 1], Saved.Select(d => d.saveNumber));
        Assert.Same(Saved[^1], save.lastSavedData);
    }

    [Fact]
    public void ASaveLockedByTwoHoldersListsBothAndResumesWhenBothRelease()
    {
        var save = StartSaveSystem();
        // The lock is a set of named holders. Saving stays blocked until the last one is removed,
        // and the log names the holders one per line.
        save.saveLock.Add("AirportSwitcher");
        save.saveLock.Add("linkingCloudProvider");

        Assert.False(save.Save("rankUp"));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m == "[SaveSystem] Skipping save because the save operation lock is set\nAirportSwitcher\nlinkingCloudProvider");
        save.saveLock.Remove("AirportSwitcher");
        Assert.False(save.Save("rankUp"));
        save.saveLock.Remove("linkingCloudProvider");
        Assert.True(save.Save("rankUp"));
        // Skipped saves send no message, so the two refused attempts leave no trace in Saved.
        Assert.Single(Saved);
    }

    [Fact]
    public void ASaveDuringTheLoadIsSkippedWithTheLoadingLock()
    {
        // Nullable so that a callback that never ran fails the test, as Assert.False does not
        // accept null.
        bool? savedDuringLoad = null;
        var saver = new CallbackSource(onLoad: () => savedDuringLoad = SaveSystem.instance!.Save("rankUp"));
        StartSaveSystem(moreSources: saver);

        Assert.False(savedDuringLoad);
        // The system holds this lock itself while sources load, so a half-loaded state cannot be
        // written over the file.
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.EndsWith("\nLoading Save", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedWriteIsAFailedSaveAndKeepsThePreviousFile()
    {
        var save = StartSaveSystem();
        Source.value = 1;
        Assert.True(save.Save("rankUp"));
        // The bytes are taken after a good save, as the reference for what the failed one must
        // leave in place.
        var before = File.ReadAllBytes(SaveFile);
        // A folder where the temporary file must go makes the write fail.
        Directory.CreateDirectory(SaveFile + AtomicFile.TemporarySuffix);
        Source.value = 2;

        Assert.False(save.Save("rankUp"));

        // Just the first save is announced, and lastSavedData below still holds its value 1, not
        // the 2 that never reached the disk.
        Assert.Single(Saved);
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
        Assert.True(Log.Contains("[DiskDataStore] Could not store the save data", LogLevel.Exception));
        Assert.Equal(1, save.lastSavedData!.LoadObject("value", 0));
    }

    [Fact]
    public void ASourceThatCannotWriteFailsTheSaveAndLeavesTheFile()
    {
        var save = StartSaveSystem();
        Assert.True(save.Save("rankUp"));
        var before = File.ReadAllBytes(SaveFile);
        // Set after one good save, so there is a file to protect. The exception stops the document
        // from being completed, and Save reports it as false instead of letting it through.
        Source.throwOnSave = new InvalidOperationException("broken");

        Assert.False(save.Save("rankUp"));

        Assert.Equal(before, File.ReadAllBytes(SaveFile));
        Assert.Single(Saved);
    }

    [Fact]
    public void ASourceThatThrowsAtLoadIsReportedAndTheOthersKeepTheirData()
    {
        WriteSave(value: 9, other: 4);
        var other = new CallbackSource();
        // Has to be set before the start, because the load happens there.
        Source.throwOnLoad = new FormatException("bad entry");

        var save = StartSaveSystem(moreSources: other);

        // Source is registered first and throws, yet the source after it still receives its entry.
        Assert.Equal(4, other.value);
        Assert.Equal(9, Assert.Single(Loaded).LoadObject("value", 0));
        Assert.Contains(NotableErrors, e => e.GetValue<string?>(CommonMessages.PARAM_ERROR_TYPE, null) == "failedToLoadSave" && e.GetValue<string?>(CommonMessages.PARAM_ERROR_DESCRIPTION, null) == "bad entry");
        Assert.True(Log.Contains("[SaveSystem] Loading stopped because the source RecordingSource threw an exception", LogLevel.Error));
        // Source never took over the 9, so the next save would write its default 0 in place of it.
        // The copy set aside keeps the full document.
        var aside = Assert.Single(FilesAside(SaveSystem.SOURCE_FAILED_FILE_TAG));
        Assert.Equal(9, new DiskDataStore(Path.GetFileName(aside)) { compressData = true }.GetStoredData()!.LoadObject("value", 0));
        Assert.Equal(SystemStatus.ready, save.systemStatus);
    }

    [Fact]
    public void ARefusedLocalCopyFallsBackToTheCloudCopyThenToAFreshSave()
    {
        WriteSave(value: 1, other: 0);
        var cloud = new MemoryStore(Document(value: 2));
        // Source refuses every document it is offered, which pushes the system through the local
        // copy, the cloud copy and finally an empty document.
        Source.answer = PersistentLoadResolution.useAlternate;
        var refusals = 0;
        var picky = new CallbackSource(onLoad: () => refusals++);

        StartSaveSystem(s => s.cloudDataStore = cloud, picky);

        Assert.Equal(3, Source.loadedDocuments.Count);
        // The last 0 is LoadObject's default, as the empty document has no such entry.
        Assert.Equal([1, 2, 0], Source.loadedDocuments.Select(d => d.LoadObject("value", 0)));
        // The empty document is announced as loaded even though Source refused it too, because
        // nothing is left to fall back on.
        Assert.Equal(0, Assert.Single(Loaded).saveNumber);
        // This source comes after Source, and a refusal ends the round for that copy, so its
        // callback never runs.
        Assert.Equal(0, refusals);
        Assert.True(Log.Contains("[SaveSystem] Loading an alternate save"));
        Assert.True(Log.Contains("[SaveSystem] Loading an empty save"));
        // One file is expected: the refused local copy is kept, while the refused cloud copy is
        // not written aside.
        var aside = Assert.Single(FilesAside(SaveSystem.REFUSED_FILE_TAG));
        Assert.Equal(1, new DiskDataStore(Path.GetFileName(aside)) { compressData = true }.GetStoredData()!.LoadObject("value", 0));
    }

    [Fact]
    public void AfterTheAlternateCopyLoadsTheNextSaveContinuesItsHistory()
    {
        WriteSave(value: 1, other: 0);
        var cloudCopy = Document(value: 2);
        cloudCopy.saveNumber = 12;
        // Matches the local copy by its value 1, so the cloud copy is the one that can be
        // accepted.
        var refuseLocal = new CallbackSource(refuse: d => d.LoadObject("value", 0) == 1);

        var save = StartSaveSystem(s => s.cloudDataStore = new MemoryStore(cloudCopy), refuseLocal);
        save.Save("rankUp");

        Assert.Same(cloudCopy, save.lastLoadedData);
        // Identity and count follow the accepted copy: 12 plus 1 gives 13, where the local history
        // would have given 6.
        Assert.Equal((cloudCopy.saveGUID, 13), (Saved[^1].saveGUID, Saved[^1].saveNumber));
    }

    /// <summary>
    /// In the last row the cloud has no copy, so the request cannot be met. The local copy loads
    /// and the property stays in the profile for a later load.
    /// </summary>
    [Theory]
    [InlineData(SaveBehaviour.clearSave, true, "fresh", false)]
    [InlineData(SaveBehaviour.preferCloudSource, true, "cloud", false)]
    [InlineData(SaveBehaviour.preferLocalSource, true, "local", false)]
    [InlineData(SaveBehaviour.preferCloudSource, false, "local", true)]
    public void TheSupportProfileDecidesTheCopyOnce(SaveBehaviour behaviour, bool cloudHasCopy, string expected, bool propertyStays)
    {
        var local = WriteSave(value: 1, other: 0);
        // Raised to 50 against the cloud's 5, so a cloud pick cannot be explained by a higher save
        // number.
        local.saveNumber = 50;
        WriteDocument(local);
        var profile = new SupportProfile();
        profile.SetProperty("saveBehaviour", behaviour.ToString());
        // SetProperty marks the profile dirty, so this reset makes isDirty below show only what
        // the load changed.
        profile.ClearDirty();
        ServiceProvider.DefaultProvider.AddService<IPlayerSupportProfileHolder>(new ProfileHolder(profile));

        StartSaveSystem(s => s.cloudDataStore = new MemoryStore(cloudHasCopy ? Document(value: 2) : null));

        var loaded = Assert.Single(Loaded);
        var value = loaded.LoadObject("value", 0);
        // An empty document yields LoadObject's default 0, which falls to the last arm.
        Assert.Equal(expected, value switch { 1 => "local", 2 => "cloud", _ => "fresh" });
        Assert.Equal(propertyStays, profile.GetProperty("saveBehaviour", SaveBehaviour.@default) == behaviour);
        // Using up the property changes the profile and marks it dirty. A request that stays
        // leaves it untouched.
        Assert.Equal(!propertyStays, profile.isDirty);
    }

    [Fact]
    public void WithoutASourceTheSystemFailsAndNamesWhatIsMissing()
    {
        // Built by hand because StartSaveSystem would register Source, and a missing source is the
        // point here.
        AddLoader();
        var save = Add<SaveSystem>();
        Assert.True(Host.RunUntil(() => save.systemStatus is SystemStatus.ready or SystemStatus.failed));

        Assert.Equal(SystemStatus.failed, save.systemStatus);
        Assert.True(Log.Contains("[SaveSystem] Failed. Has data store True. Has data source False. Has resolver True", LogLevel.Error));
        Assert.True(Log.Contains("[SaveSystem] Skipping load because the save system status is currently failed", LogLevel.Warning));
        Assert.Empty(Loaded);
        Assert.False(save.Save("rankUp"));
    }

    [Fact]
    public void TheLoadLockHoldsTheLoadOff()
    {
        // Loading at start is turned off so that the lock can be set before the first load is
        // requested.
        var save = StartSaveSystem(s => s.shouldLoadOnStart = false);
        save.loadLock.Add("linkingCloudProvider");

        save.Load();

        Assert.Empty(Loaded);
        Assert.True(Log.Contains("[SaveSystem] Skipping load because the load operation lock is set", LogLevel.Warning));
    }

    [Fact]
    public void LosingFocusAndClosingSave()
    {
        var save = StartSaveSystem();
        Source.value = 3;

        ApplicationInfo.RaiseFocusChanged(false);
        ApplicationInfo.RaiseFocusChanged(true);
        // Losing focus saves and regaining it does not, so the pair adds one save.
        Assert.Single(Saved);
        Source.value = 4;
        Host.Runtime.Shutdown();

        Assert.Equal(2, Saved.Count);
        Assert.Equal(4, new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.GetStoredData()!.LoadObject("value", 0));
        ApplicationInfo.RaiseFocusChanged(false);
        ApplicationInfo.RaiseFocusChanged(true);
        // After shutdown the system no longer reacts to focus, so the count stays at the two saves
        // made before.
        Assert.Equal(2, Saved.Count);
    }

    [Fact]
    public void ALimiterThatRefusesSkipsOnlyItsStore()
    {
        var cloud = new MemoryStore(null) { refuse = true };
        var save = StartSaveSystem(s => s.cloudDataStore = cloud);

        // The refusing cloud store is skipped with a log line, and the save still succeeds through
        // the local file.
        Assert.True(save.Save("onFocusChanged"));

        Assert.True(File.Exists(SaveFile));
        Assert.Null(cloud.stored);
        Assert.True(Log.Contains("[SaveSystem] Skipping saving to MemoryStore for \"onFocusChanged\""));
    }

    [Fact]
    public void ClearingTheLocalDataDeletesTheFileAndDoesNothingWithoutOne()
    {
        var save = StartSaveSystem();
        save.Save("rankUp");

        save.ClearLocalData();
        // The second call finds no file and must return without throwing.
        save.ClearLocalData();

        Assert.False(File.Exists(SaveFile));
    }

    /// <summary>
    /// Adds the \"other\" entry that CallbackSource reads. The document is returned so a test can
    /// change it and write it again.
    /// </summary>
    private PersistentData WriteSave(int value, int other)
    {
        var document = Document(value);
        document.SaveObject("other", other);
        WriteDocument(document);
        return document;
    }

    /// <summary>
    /// Uses the file name that SaveSystem loads from, and asserts the write so that a broken setup
    /// fails here.
    /// </summary>
    private static void WriteDocument(PersistentData document) =>
        Assert.True(new DiskDataStore(SaveSystem.DEVICE_LOCAL_SAVE_FILENAME) { compressData = true }.StoreData(document));

    /// <summary>
    /// The fixed number 5 is what tests count from. There is no \"items\" entry, so a Source that
    /// loads this document ends with an empty list.
    /// </summary>
    private static PersistentData Document(int value)
    {
        var document = new PersistentData { saveFormat = 0, saveNumber = 5 };
        document.SaveObject("value", value);
        return document;
    }

    private sealed class ProfileHolder(IPlayerSupportProfile profile) : IPlayerSupportProfileHolder
    {
        public IPlayerSupportProfile? supportProfile => profile;
    }
}

/// <summary>A source that reads "other", and runs a callback or refuses a document when told.</summary>
public sealed class CallbackSource(Action? onLoad = null, Func<PersistentData, bool>? refuse = null) : IPersistentDataSource
{
    /// <summary>
    /// Changes only when a document is accepted, so after a refusal it keeps its earlier value.
    /// </summary>
    public int value;

    public void SaveData(PersistentData persistentData) => persistentData.SaveObject("other", value);

    public PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        // Runs before the refusal check, so it also fires for documents that are then refused.
        onLoad?.Invoke();
        // Without a refuse function the comparison is null == true, which is false, so the
        // document is accepted.
        if (refuse?.Invoke(persistentData) == true) return PersistentLoadResolution.useAlternate;
        value = persistentData.LoadObject("other", 0);
        return PersistentLoadResolution.successful;
    }
}

/// <summary>A cloud-like store that keeps its copy in memory and hands out the same document each time.</summary>
public sealed class MemoryStore(PersistentData? initial) : IPersistentDataStore
{
    public PersistentData? stored = initial;
    public bool refuse;

    /// <summary>
    /// Ignores reason and content, so a test switches the store off as a whole.
    /// </summary>
    public bool ShouldStoreData(HashedString? reason, PersistentData persistentData) => !refuse;

    public bool StoreData(PersistentData persistentData)
    {
        // Keeps the reference without copying, which lets tests compare documents with
        // Assert.Same.
        stored = persistentData;
        return true;
    }

    public PersistentData? GetStoredData() => stored;

    public void ClearStoredData() => throw new NotImplementedException();
}
