/*
 * Runs the snapshot system against a loopback store that shares the test's data folder, and checks
 * its name, folder and endpoint rules without one. The constructor registers the store as a
 * service before Start adds the save system and then the snapshot system that uses it. Tests step
 * the returned loading routines by hand, running a frame and sleeping between steps because the
 * store answers on its own threads. Reload messages collect in a list, which tells a load that
 * went through from one that was refused. The name and folder tests use a probe around a bare
 * component.
 */
using System.Text;
using Engine.Diagnostics;
using Platform.Services;
using Vantor.Aws;
using Vantor.Tests.Save;

namespace Vantor.Tests.Debug;

/// <summary>The snapshot system over a real save system and the loopback store of this test's data folder.</summary>
public sealed class RemoteSaveSnapshotTests : SaveScene
{
    private readonly LoopbackSaveSnapshotStore store;
    private readonly List<string> reloads = [];

    public RemoteSaveSnapshotTests()
    {
        store = new LoopbackSaveSnapshotStore(Data.Path);
        ServiceProvider.DefaultProvider.SetService<ISaveSnapshotStore>(store);
        // The handler just records the message, so an empty list at the end of a test proves that
        // no restart was asked for.
        Messenger.RegisterObserver(RemoteSaveSnapshotSystem.MESSAGE_RELOAD, this, _ => reloads.Add("reload"));
    }

    private (SaveSystem Save, RemoteSaveSnapshotSystem Snapshots) Start()
    {
        Add<LocalAssetLoader>();
        var save = StartSaveSystem();
        var snapshots = Add<RemoteSaveSnapshotSystem>();
        // Ready means the credentials are loaded; the first listing may still be under way, so a
        // test that reads the status text has to wait for that answer itself.
        Assert.True(Host.RunUntil(() => snapshots.systemStatus == SystemStatus.ready));
        Assert.True(Log.Contains("[RemoteSaveSnapshotSystem] Credentials loaded, the remote save snapshot system is enabled"));
        return (save, snapshots);
    }

    private void Upload(RemoteSaveSnapshotSystem snapshots, string folder, string typed)
    {
        (snapshots.folderToShow, snapshots.newSnapshotName) = (folder, typed);
        // Success is seen as growth of the list. An upload that leaves the count unchanged runs
        // into the time limit and fails with the system's status text as the message.
        var before = snapshots.saveSnapshotOptions.Count;
        snapshots.CreateAndUploadSnapshot();
        Assert.True(RunUntilAnswered(() => snapshots.saveSnapshotOptions.Count > before), snapshots.status);
    }

    /// <summary>Frames until the condition holds; the store answers on its own threads, in real time.</summary>
    private bool RunUntilAnswered(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit turns an answer that never comes into a failed assertion instead of a
            // hanging test run.
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            Host.RunFrame();
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void A_snapshot_made_in_a_folder_is_listed_there_and_loading_it_replaces_the_local_save_and_restarts()
    {
        var (save, snapshots) = Start();
        // The snapshot is taken at 7 and the local save is then overwritten with 1, so reading 7
        // at the end can come from nothing but the loaded snapshot.
        Source.value = 7;
        Upload(snapshots, "QA", " night shift ");
        Source.value = 1;
        Assert.True(save.Save("later"));

        var listed = Assert.Single(snapshots.GetSnapshotOptionsForFolder("QA"));
        // The typed name " night shift " loses its outer spaces and its inner space becomes a plus
        // in the key; DisplayName turns that back into a space.
        Assert.Equal("snapshots/QA/night+shift.savesnapshot", listed.key);
        Assert.Equal("night shift", snapshots.DisplayName(listed));
        // Subfolders answers for the folder being shown, so the view goes back to the root before
        // QA can appear as a child.
        snapshots.folderToShow = "";
        Assert.Equal(["QA"], snapshots.Subfolders());

        var loading = snapshots.LoadSnapshot(listed);
        while (loading.MoveNext()) { Host.RunFrame(); Thread.Sleep(1); }

        Assert.Equal(["reload"], reloads);
        Assert.Equal(7, save.localDataStore!.GetStoredData()!.LoadObject("value", 0));
    }

    [Fact]
    public void A_save_held_back_by_a_lock_is_not_uploaded()
    {
        var (save, snapshots) = Start();
        // The listing of the start answers first, so its status does not overwrite the refusal's.
        Assert.True(RunUntilAnswered(() => snapshots.status.Length > 0));
        // The lock comes after the start has finished, so it holds back the save that the upload
        // needs and not the start itself.
        save.saveLock.Add("loading");
        (snapshots.folderToShow, snapshots.newSnapshotName) = ("", "blocked one");

        snapshots.CreateAndUploadSnapshot();
        // A refusal adds nothing to the list to wait for, so a fixed run of frames gives a
        // mistaken upload time to show up.
        Host.RunFrames(30);

        Assert.Empty(snapshots.saveSnapshotOptions);
        Assert.Contains("nothing was uploaded", snapshots.status);
    }

    /// <summary>
    /// The first text labels the case in the assertion message and the second is the stored body:
    /// broken JSON, valid JSON without a save, and JSON that names a type to be created.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "not json", "{ this is not a snapshot" },
        { "no save inside", "{\"notes\": \"empty\"}" },
        { "a type from outside", "{\"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"fileName\": \"/etc/passwd\"}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_download_that_does_not_read_leaves_the_local_save_untouched(string fault, string body)
    {
        var (save, snapshots) = Start();
        Source.value = 3;
        Assert.True(save.Save("before"));
        // The body is put straight through the client, since CreateAndUploadSnapshot would store a
        // real save. The key lies directly under the snapshots prefix, so the root folder lists
        // it.
        using (var client = snapshots.BeginRequest())
            Assert.True(client.PutObject("snapshots/bad.savesnapshot", Encoding.UTF8.GetBytes(body), "text/json", AwsACLs.PRIVATE, "STANDARD"));
        // The system has not seen this object arrive, so the list must be loaded again before the
        // snapshot can be picked from it.
        var refresh = snapshots.LoadSnapshotOptions();
        while (refresh.MoveNext()) { Host.RunFrame(); Thread.Sleep(1); }

        var loading = snapshots.LoadSnapshot(Assert.Single(snapshots.GetSnapshotOptionsForFolder("")));
        while (loading.MoveNext()) { Host.RunFrame(); Thread.Sleep(1); }

        Assert.Empty(reloads);
        Assert.Equal(3, save.localDataStore!.GetStoredData()!.LoadObject("value", 0));
        Assert.True(Log.Contains("[RemoteSaveSnapshotSystem] The snapshot \"snapshots/bad.savesnapshot\"", null), fault);
    }

    /// <summary>
    /// "abc" is one character short and "what?now" is long enough but holds a question mark. Slash,
    /// space, point and plus are in the allowed set.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("what?now", false)]
    [InlineData("", false)]
    [InlineData("QA/night shift two", true)]
    [InlineData("v1.2+hotfix", true)]
    public void New_names_need_four_characters_of_the_allowed_set(string name, bool valid)
    {
        var snapshots = new RemoteSaveSnapshotSystemProbe { newSnapshotName = name };
        Assert.Equal(valid, snapshots.IsNewSnapshotNameValid());
    }

    [Fact]
    public void Folders_come_from_the_keys_and_only_snapshots_show()
    {
        var snapshots = new RemoteSaveSnapshotSystemProbe
        {
            saveSnapshotOptions =
            [
                new("snapshots/root.savesnapshot", "", default, 1),
                new("snapshots/QA/a.savesnapshot", "", default, 1),
                new("snapshots/QA/b.savesnapshot", "", default, 1),
                new("snapshots/QA/deep/c.savesnapshot", "", default, 1),
                new("snapshots/notes.txt", "", default, 1),
            ],
        };

        Assert.Equal(["snapshots/root.savesnapshot"], snapshots.GetSnapshotOptionsForFolder("").Select(o => o.key));
        // Just the next level is named: "deep" lies under QA and is left out here, and two keys in
        // QA still give one entry.
        Assert.Equal(["QA"], snapshots.Subfolders());
        snapshots.OpenFolder("QA");
        // The folder is matched without regard to case. The two are a and b; c belongs to QA/deep
        // and is not counted for its parent.
        Assert.Equal(2, snapshots.GetSnapshotOptionsForFolder("qa").Count());
        Assert.Equal(["deep"], snapshots.Subfolders());
        // OpenFolder takes a name relative to the folder being shown, so QA followed by deep gives
        // QA/deep, and two steps up lead back to the root.
        snapshots.OpenFolder("deep");
        Assert.Equal("QA/deep", snapshots.folderToShow);
        snapshots.GoUpAFolder();
        snapshots.GoUpAFolder();
        Assert.Equal("", snapshots.folderToShow);
    }

    /// <summary>
    /// Plain http passes for the loopback address and is refused for a named host; a file address
    /// is refused whatever it points to.
    /// </summary>
    [Theory]
    [InlineData("https://objects.example.test/", true)]
    [InlineData("http://127.0.0.1:9000/", true)]
    [InlineData("http://objects.example.test/", false)]
    [InlineData("file:///tmp/store", false)]
    public void An_endpoint_from_the_environment_is_https_or_loopback_http(string text, bool taken)
    {
        Assert.Equal(taken, RemoteSaveSnapshotSystem.ReadEndpoint(text) is not null);
    }

    /// <summary>The system's pure parts, without a scene.</summary>
    private sealed class RemoteSaveSnapshotSystemProbe
    {
        private readonly RemoteSaveSnapshotSystem system;

        /// <summary>
        /// The component gets no loader, no save system and no frames from the tests, so the
        /// members reached through the probe must work on the assigned fields alone.
        /// </summary>
        public RemoteSaveSnapshotSystemProbe() => system = new Engine.Scenes.SceneObject("probe").AddComponent<RemoteSaveSnapshotSystem>();

        public string newSnapshotName { set => system.newSnapshotName = value; }

        public List<S3Object> saveSnapshotOptions { set => system.saveSnapshotOptions = value; }

        public string folderToShow => system.folderToShow;

        public bool IsNewSnapshotNameValid() => system.IsNewSnapshotNameValid();

        public IEnumerable<S3Object> GetSnapshotOptionsForFolder(string folder) => system.GetSnapshotOptionsForFolder(folder);

        public IEnumerable<string> Subfolders() => system.Subfolders();

        public void OpenFolder(string folder) => system.OpenFolder(folder);

        public void GoUpAFolder() => system.GoUpAFolder();
    }

    public override void Dispose()
    {
        // The scene is torn down first, so the store outlives the systems that may still be
        // talking to it.
        base.Dispose();
        store.Dispose();
    }
}
