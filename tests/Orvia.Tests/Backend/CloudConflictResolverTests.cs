/*
 * Drives the cloud conflict resolver with scripted saves and records what it answers. Conflict
 * puts a local and a cloud save into in-memory stores, sets whether the download succeeds and
 * starts the resolver, whose callback appends to the answers list. Cases with an empty side or a
 * failed download answer at once, while two full games need frames to run until the popup is
 * visible and then pressed or despawned. The constructor sets up the static game state and
 * language texts before the systems are added, and Dispose replaces both.
 */
using Engine.UI.Widgets;
using Orvia.Backend;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Cloud;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Backend;

/// <summary>
/// A save conflict settled by the game's resolver: the cloud copy is downloaded again, an empty side
/// is settled silently, a failed download cancels, and two real games go to the player's popup.
/// </summary>
public sealed class CloudConflictResolverTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly LogCapture log = new();
    private readonly ScriptedCloudData cloudData;
    private readonly SaveSystem saveSystem;
    private readonly CloudConflictResolver resolver;
    /// <summary>
    /// Holds each callback in order. The flag tells a decision taken through the popup (true) from
    /// one the resolver reached alone (false).
    /// </summary>
    private readonly List<(CloudConflictResolution resolution, bool isUserInvoked)> answers = [];

    public CloudConflictResolverTests()
    {
        GameState.current = new GameState();
        // The shipped English texts, which the popup's labels use.
        var english = new Dictionary<HashedString, string>();
        Localizer.ParseLocalizationAsINI(File.ReadAllText(Path.Combine(RepositoryContent.Root, "StaticData", "Languages", "en-US.txt")), english);
        LocalizationSystem.localizer.LoadLanguage("en-US", english);
        saveSystem = scope.Add<SaveSystem>();
        cloudData = scope.Add<ScriptedCloudData>();
        resolver = scope.Add<CloudConflictResolver>();
        scope.Host.RunFrame();
    }

    /// <summary>
    /// Builds a save that counts as a real game: one default airport at the given rank and a
    /// wallet, stored under the game state key. A null avatar falls back to the default one, and a
    /// missing timestamp becomes a fixed date that the popup test compares with its label.
    /// </summary>
    private static PersistentData Save(int rank, double diamonds, string? avatar = "avatar_003", DateTime? lastSave = null)
    {
        var state = new GameState { avatarSpriteName = avatar ?? GameState.DEFAULT_AVATAR };
        state.airports[GameState.DefaultAirportID] = new AirportController { id = GameState.DefaultAirportID, rank = rank };
        state.wallet["cash@1_regional"] = 12_500;
        state.wallet["diamonds"] = diamonds;
        var save = new PersistentData { lastSaveTimestamp = lastSave ?? new DateTime(2026, 12, 20, 18, 30, 0) };
        // The state goes through JSON text into a token, so the save holds serialized data and not
        // the live GameState object.
        save.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, Newtonsoft.Json.Linq.JToken.Parse(JsonSerializer.SerializeObject(state)));
        return save;
    }

    /// <summary>
    /// Has format and number but no stored game state, which the resolver must treat like a missing
    /// save.
    /// </summary>
    private static PersistentData HeaderOnly() => new() { saveFormat = 41, saveNumber = 3 };

    /// <summary>
    /// The stores and the download flag are set before the resolver is called, because it can
    /// answer within that call.
    /// </summary>
    private void Conflict(PersistentData? local, PersistentData? cloud, bool downloads = true)
    {
        saveSystem.localDataStore = new HeldStore(local);
        saveSystem.cloudDataStore = new HeldStore(cloud);
        cloudData.downloadSucceeds = downloads;
        resolver.ResolveCloudConflict((resolution, user) => answers.Add((resolution, user)));
    }

    [Fact]
    public void A_failed_download_never_counts_as_an_empty_cloud_side_and_cancels_the_link()
    {
        // With a working download this same pair, a full local save and no cloud save, gives
        // useLocal. Only the failed download turns the answer into abort.
        Conflict(Save(3, 10), null, downloads: false);

        Assert.Equal([(CloudConflictResolution.abort, false)], answers);
        Assert.True(log.Contains("[CloudConflictResolver] Could not download the remote save"));
        Assert.Equal(1, cloudData.downloads);
    }

    public static TheoryData<string, string, CloudConflictResolution> SilentCases => new()
    {
        { "full", "none", CloudConflictResolution.useLocal },
        { "full", "header", CloudConflictResolution.useLocal },
        { "none", "full", CloudConflictResolution.useRemote },
        { "header", "full", CloudConflictResolution.useRemote },
    };

    [Theory]
    [MemberData(nameof(SilentCases))]
    public void A_conflict_with_one_empty_side_is_settled_without_asking(string local, string cloud, CloudConflictResolution expected)
    {
        // Any kind other than "full" or "header", here "none", gives null, meaning the store holds
        // no save at all.
        PersistentData? Side(string kind) => kind switch { "full" => Save(4, 20), "header" => HeaderOnly(), _ => null };

        Conflict(Side(local), Side(cloud));

        Assert.Equal([(expected, false)], answers);
        // The UI system may not exist in these cases, so its existence is checked before the popup
        // is looked up.
        Assert.False(UISystem.exists && UISystem.instance!.GetEntityByID(UIConstants.popup_cloud_conflict) is not null);
    }

    [Theory]
    [InlineData("KeepCloud", CloudConflictResolution.useRemote)]
    [InlineData("KeepLocal", CloudConflictResolution.useLocal)]
    [InlineData("NotNow", CloudConflictResolution.abort)]
    public void Two_real_games_are_compared_in_the_popup_and_the_player_picks(string button, CloudConflictResolution expected)
    {
        using var ui = new UIRecorder(scope.Host);
        Conflict(Save(7, 480, "avatar_002"), Save(12, 35));
        // The popup takes some frames to appear. Waiting for the visible state and one more frame
        // lets its labels be read, and the empty answers list shows that nothing was decided
        // meanwhile.
        Assert.True(scope.Host.RunUntil(() => Popup() is { } p && p.state == UIEntityState.visible));
        scope.Host.RunFrame();
        Assert.Empty(answers);

        var popup = Popup()!;
        var local = popup.localView!;
        var cloud = popup.cloudView!;
        Assert.Equal(("Rank 7", "Rank 12"), (local.rankLabel!.Text, cloud.rankLabel!.Text));
        Assert.Equal(("480", "35"), (local.diamondsLabel!.Text, cloud.diamondsLabel!.Text));
        Assert.Equal("Regional Airport", cloud.airportNameLabel!.Text);
        // The label is expected in the current culture's format, so the expected text is formatted
        // the same way and not written out.
        Assert.Equal(new DateTime(2026, 12, 20, 18, 30, 0).ToString(System.Globalization.CultureInfo.CurrentCulture), local.lastSaveLabel!.Text);

        Press(popup, "Card/" + button);
        Assert.True(scope.Host.RunUntil(() => answers.Count > 0));

        Assert.Equal([(expected, true)], answers);
    }

    [Fact]
    public void Closing_the_popup_any_other_way_keeps_the_local_game()
    {
        using var ui = new UIRecorder(scope.Host);
        Conflict(Save(7, 480), Save(12, 35));
        Assert.True(scope.Host.RunUntil(() => Popup() is { state: UIEntityState.visible }));

        // Removes the popup without a button press. This must answer useLocal as a user choice,
        // unlike the NotNow button, which gives abort.
        UISystem.instance!.DespawnID(UIConstants.popup_cloud_conflict);
        Assert.True(scope.Host.RunUntil(() => answers.Count > 0));

        Assert.Equal([(CloudConflictResolution.useLocal, true)], answers);
    }

    [Fact]
    public void A_summary_without_airports_or_avatar_shows_rank_0_and_the_default_avatar()
    {
        var save = new PersistentData();
        // The stored state has a wallet but neither airports nor an avatar, so rank, avatar and
        // airport ID must all come from defaults.
        save.SaveObject(GameStateService.GAME_STATE_SAVE_KEY, Newtonsoft.Json.Linq.JToken.Parse("""{"wallet":{"salt":0,"currencies":{}}}"""));

        var summary = resolver.CreateGameStateFromPersistentData(save);

        Assert.Equal((0, "avatar_001", "1_regional"), (summary.rank, summary.avatarSpriteName, summary.currentAirportID));
        // The summary keeps a reference to the very save it was made from, not a copy.
        Assert.Same(save, summary.originalData);
    }

    [Fact]
    public void An_answer_with_no_conflict_pending_is_logged_and_does_nothing()
    {
        resolver.ResolveConflictWithResolution(CloudConflictResolution.useRemote, true);

        Assert.True(log.Contains("[CloudConflictResolver] ResolveConflictWithResolution: There is no conflict to resolve"));
        Assert.Empty(answers);
    }

    /// <summary>
    /// Gives null while no such entity is spawned or when it is of another type, which lets
    /// RunUntil poll it. The UI system itself must already exist.
    /// </summary>
    private static CloudConflictPopup? Popup() =>
        UISystem.instance!.GetEntityByID(UIConstants.popup_cloud_conflict)?.entity as CloudConflictPopup;

    /// <summary>
    /// Asserts that the button was found first, so a wrong path fails here and not as a null
    /// reference.
    /// </summary>
    private static void Press(CloudConflictPopup popup, string path)
    {
        var button = popup.SceneObject.FindChild(path)?.GetComponent<Button>();
        Assert.NotNull(button);
        button.Press();
    }

    public void Dispose()
    {
        // The localizer and the current game state are static, so the English texts and the test's
        // state are replaced before the next test.
        LocalizationSystem.localizer.LoadLanguage("en-US", new Dictionary<HashedString, string>());
        GameState.current = new GameState();
        scope.Dispose();
        log.Dispose();
    }

    /// <summary>The player cloud data system with a download that succeeds or fails as the test says.</summary>
    public sealed class ScriptedCloudData : PlayerCloudDataSystem
    {
        public bool downloadSucceeds = true;
        public int downloads;

        /// <summary>
        /// Calls back synchronously, which is why the silent cases can check their answer without
        /// running a frame.
        /// </summary>
        public override void RefreshCloudDataStore(CloudDataCallback callback)
        {
            downloads++;
            callback(downloadSucceeds);
        }
    }

    /// <summary>A store that holds one save.</summary>
    private sealed class HeldStore(PersistentData? held) : IPersistentDataStore
    {
        public bool ShouldStoreData(HashedString? reason, PersistentData persistentData) => false;

        public bool StoreData(PersistentData persistentData) => false;

        public PersistentData? GetStoredData() => held;

        public void ClearStoredData() { }
    }
}
