/*
 * Drives the cloud save stores against the backend that the fixture supplies. The constructor logs
 * a player in first, because seeding and reading the database both need that player id. A test
 * then calls StoreData or DownloadData and runs Host frames, since requests are answered during
 * frames and not inside the call. Results are checked in three places: the texts held by the
 * backend, the document the store keeps in memory, and the limiter's count of uploads reported as
 * stored.
 */
using Platform.Services;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Cloud;
using Vantor.Tests.Support;

namespace Vantor.Tests.Cloud;

public class CloudSaveStoreTests : BackendFixture
{
    private sealed class CountingLimiter : IDataStoreLimiter
    {
        /// <summary>
        /// Decides each ShouldStoreData answer, so a test can hold saves back by setting it to
        /// false.
        /// </summary>
        public bool allow = true;
        /// <summary>
        /// Rises only when a store reports a save as stored, which separates an accepted upload
        /// from one that was merely started.
        /// </summary>
        public int stored;
        public bool ShouldStoreData(HashedString? reason, PersistentData persistentData) => allow;
        public void OnDataStored(PersistentData persistentData) => stored++;
    }

    private readonly CountingLimiter limiter = new();
    private string player = "";

    /// <summary>
    /// xUnit creates a new instance for each case, so the login and the limiter's count start
    /// afresh each time.
    /// </summary>
    public CloudSaveStoreTests() => player = LogInDirectly();

    /// <summary>
    /// Keys x and y travel under "a" and z under "b"; what no splitter claims, such as "other" or
    /// the save GUID, stays under "save_data".
    /// </summary>
    private PlayerDataDataStore SplitStore() => new()
    {
        compressData = true,
        limiter = limiter,
        saveSplitters = [new SimpleKeySplitter("a", ["x", "y"]), new SimpleKeySplitter("b", ["z"])],
    };

    /// <summary>
    /// Each value is derived from its key, so "x" holds "x-value" and a misplaced value can be
    /// recognised.
    /// </summary>
    private static PersistentData Document(params string[] keys)
    {
        var document = new PersistentData();
        foreach (var key in keys) document.SaveObject(key, key + "-value");
        return document;
    }

    /// <summary>
    /// No key filter is passed, so an empty result means that nothing was written to that data set.
    /// </summary>
    private IReadOnlyDictionary<string, UserDataRecord> Stored(bool readOnly = false) => Client.Database.GetUserData(player, readOnly, null);

    /// <summary>
    /// A part that was never uploaded fails at the indexer, before anything is unpacked.
    /// </summary>
    private Dictionary<HashedString, object?>? Unpack(CloudDataStore store, string key, bool readOnly = false) =>
        store.UnpackageAndDeserialize<Dictionary<HashedString, object?>>(Stored(readOnly)[key].Value!);

    [Fact]
    public void A_split_upload_sends_each_part_under_its_key_and_leaves_the_saved_document_whole()
    {
        var store = SplitStore();
        var document = Document("x", "z", "other");

        // True here does not mean the upload succeeded; that is known only after the frames below
        // have run.
        Assert.True(store.StoreData(document));
        Host.RunFrames(3);

        Assert.Equal(["x"], Unpack(store, "a")!.Keys.Select(k => k.originalString));
        Assert.Equal(["z"], Unpack(store, "b")!.Keys.Select(k => k.originalString));
        var rest = Unpack(store, "save_data")!.Keys.Select(k => k.originalString).ToList();
        Assert.Contains("other", rest);
        Assert.Contains(PersistentData.COMMON_KEY_SAVE_GUID, rest);
        Assert.DoesNotContain("x", rest);
        // Splitting must work on a copy of the contents: the game goes on using this same
        // document, so taking x and z out of it would lose them.
        Assert.True(document.ContainsKey("x") && document.ContainsKey("z"));
        Assert.Same(document, store.GetStoredData());
        Assert.Equal(1, limiter.stored);
        // The single script request is the permission check; the parts themselves go up through
        // UpdateUserData.
        Assert.Equal(1, Client.RequestCount("ExecuteCloudScript"));
    }

    [Fact]
    public void A_split_whose_keys_left_the_save_is_sent_empty_so_they_do_not_come_back()
    {
        var store = SplitStore();
        store.StoreData(Document("x", "z"));
        Host.RunFrames(3);
        // Without x the part "a" has nothing to carry. If it were skipped, the "a" from the first
        // save would stay in the backend and the next download would merge x back in.
        store.StoreData(Document("z"));
        Host.RunFrames(3);

        var downloaded = new List<bool>();
        store.DownloadData(downloaded.Add);
        Host.RunFrames(2);

        Assert.Equal([true], downloaded);
        Assert.False(store.GetStoredData()!.ContainsKey("x"));
        Assert.True(store.GetStoredData()!.ContainsKey("z"));
    }

    [Fact]
    public void A_download_merges_the_parts_and_reports_a_key_held_twice()
    {
        var store = SplitStore();
        // Both parts hold x. The split part is merged after "save_data", so "late" replaces
        // "early", and the clash is logged as an error instead of passing silently.
        Client.Database.UpdateUserData(player, false, new Dictionary<string, string?>
        {
            ["save_data"] = store.SerializeAndPackage(new Dictionary<HashedString, object?> { ["saveGUID"] = "g", ["x"] = "early" }),
            ["a"] = store.SerializeAndPackage(new Dictionary<HashedString, object?> { ["x"] = "late" }),
        }, DateTime.UtcNow);

        store.DownloadData(null);
        Host.RunFrames(2);

        Assert.Equal("late", store.GetStoredData()!.LoadObject<string?>("x", null));
        Assert.Equal("g", store.GetStoredData()!.LoadObject<string?>("saveGUID", null));
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("The loaded data already has the key \"x\". Possible data loss."));
    }

    [Theory]
    [InlineData("save_data")]
    [InlineData("a")]
    public void A_download_with_a_part_that_does_not_unpack_is_no_copy_and_keeps_every_text_for_support(string damagedKey)
    {
        var store = SplitStore();
        var texts = new Dictionary<string, string?>
        {
            ["save_data"] = store.SerializeAndPackage(new Dictionary<HashedString, object?> { ["saveGUID"] = "g", ["saveNumber"] = 7 }),
            ["a"] = store.SerializeAndPackage(new Dictionary<HashedString, object?> { ["x"] = "progress" }),
        };
        // Only one of the two parts is damaged in each case, which shows that one bad part is
        // enough to reject the whole copy.
        texts[damagedKey] = "H4sIAAAAAAAACq1WTW/bOBC9";
        Client.Database.UpdateUserData(player, false, texts, DateTime.UtcNow);
        var downloaded = new List<bool>();

        store.DownloadData(downloaded.Add);
        Host.RunFrames(2);

        // The callback reports that the request was answered, not that a usable save was found, so
        // it is true while GetStoredData is null.
        Assert.Equal([true], downloaded);
        Assert.Null(store.GetStoredData());
        Assert.True(Log.Contains($"[PlayerDataDataStore] The cloud save's \"{damagedKey}\" does not unpack; the cloud copy is not used", LogLevel.Error));
        // The kept text is a JSON object from key to raw text. Both sides are sorted by key
        // because the order of the parts carries no meaning.
        var kept = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string?>>(store.damagedCopyText!);
        Assert.Equal(texts.OrderBy(p => p.Key), kept!.OrderBy(p => p.Key));
        // What did unpack tells whether a later save continues this copy; it is never loaded.
        if (damagedKey == "a") Assert.Equal("g", store.damagedCopyReadableParts!.saveGUID);

        // Writing null removes the damaged key. The remaining part unpacks alone, so the next
        // download yields a document and clears the kept text.
        Client.Database.UpdateUserData(player, false, new Dictionary<string, string?> { [damagedKey] = null }, DateTime.UtcNow);
        store.DownloadData(null);
        Host.RunFrames(2);
        Assert.NotNull(store.GetStoredData());
        Assert.Null(store.damagedCopyText);
    }

    [Fact]
    public void A_player_without_a_cloud_save_downloads_none_and_a_failed_download_keeps_the_copy()
    {
        var store = SplitStore();
        var answers = new List<bool>();
        store.DownloadData(answers.Add);
        Host.RunFrames(2);
        Assert.Null(store.GetStoredData());

        var kept = Document("x");
        // Set directly so that the failing download has a copy it could lose.
        store.storedData = kept;
        Client.InjectFault("GetUserData", LocalBackendFault.Unreachable(1));
        store.DownloadData(answers.Add);
        Host.RunFrames(2);

        // Having no cloud save still counts as a successful download; only the unreachable backend
        // answers false, and then the earlier copy stays.
        Assert.Equal([true, false], answers);
        Assert.Same(kept, store.GetStoredData());
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("unreachable")]
    [InlineData("upload fails")]
    public void Nothing_counts_as_stored_unless_the_backend_took_the_upload(string failure)
    {
        var store = SplitStore();
        // The three cases stop the upload at different points: the permission script says no, the
        // permission script cannot be reached, or permission is given and the write itself times
        // out.
        switch (failure)
        {
            case "refused":
                Client.Database.UpdateUserData(player, true, new Dictionary<string, string?> { [LocalCloudScripts.CLOUD_SAVE_DISABLED_KEY] = "true" }, DateTime.UtcNow);
                break;
            case "unreachable":
                Client.InjectFault("ExecuteCloudScript:CanSaveCloudData", LocalBackendFault.Unreachable(1));
                break;
            default:
                Client.InjectFault("UpdateUserData", LocalBackendFault.TimeOut());
                break;
        }

        store.StoreData(Document("x"));
        Host.RunFrames(10);

        Assert.Equal(0, limiter.stored);
        Assert.Empty(Stored());
        // Only an actual refusal may log this reason; a network failure must not be reported as
        // disabled saving.
        Assert.Equal(failure == "refused", Log.Contains("Not allowed to save because reason: Cloud saving is disabled", LogLevel.Error));
    }

    [Fact]
    public void Two_parts_under_one_key_fail_the_upload()
    {
        var store = SplitStore();
        // "save_data" is also the key for whatever no splitter claims, so w and the remainder
        // would overwrite each other. The whole upload is dropped, not just one of the two.
        store.saveSplitters.Add(new SimpleKeySplitter("save_data", ["w"]));
        store.StoreData(Document("x", "w"));
        Host.RunFrames(3);
        Assert.Empty(Stored());
        Assert.True(Log.Contains("share the key \"save_data\"", LogLevel.Exception));
    }

    [Fact]
    public void The_cloud_script_store_writes_the_whole_save_through_its_script_without_a_permission_check()
    {
        var store = new CloudScriptDataStore { compressData = true, limiter = limiter };
        store.StoreData(Document("x"));
        Host.RunFrames(3);

        // This one script request is the write itself, so no separate permission request was made.
        Assert.Equal(1, Client.RequestCount("ExecuteCloudScript"));
        Assert.Equal("x-value", (string?)Unpack(store, "save_data", readOnly: true)!["x"]);
        Assert.Equal(1, limiter.stored);

        // Emptied so that the document checked below can only have come from the download.
        store.storedData = null;
        store.DownloadData(null);
        Host.RunFrames(2);
        Assert.Equal("x-value", store.GetStoredData()!.LoadObject<string?>("x", null));
    }

    [Fact]
    public void A_forced_write_passes_the_limiter_once()
    {
        var store = SplitStore();
        limiter.allow = false;
        var document = Document("x");
        Assert.False(store.ShouldStoreData("rankUp", document));
        // The force is used up by the next check: the answers run false, true, false while the
        // limiter refuses throughout.
        store.ForceNextStore();
        Assert.True(store.ShouldStoreData("cloudConflictResolved", document));
        Assert.False(store.ShouldStoreData("rankUp", document));
    }

    [Fact]
    public void A_cloud_store_cannot_be_cleared()
    {
        Assert.Throws<NotSupportedException>(() => SplitStore().ClearStoredData());
    }
}
