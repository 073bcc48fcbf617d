/*
 * Drives the A/B system and the remote variables inside a started game, feeding definitions either
 * through a fake title data system or straight into OnGetTestDefinitions. Definitions lead to
 * assignments, by a draw for a trigger or by ForceGroupID, and the properties of the assigned
 * groups then answer for variables, the airport suffix and dynamic numbers. Tests that use the
 * trigger "manual" choose their groups by hand. A second class follows a published test through a
 * save and a restart, where both games share one data folder.
 */
using Engine.Mathematics;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Cloud;
using Vantor.Testing;

namespace Orvia.Tests.State;

/// <summary>The game's A/B system and remote variables in the started game, with title data the test supplies.</summary>
public sealed class ABTestAndVariableTests : IDisposable
{
    /// <summary>
    /// Answers at once, inside the call, and records the keys asked for. A test sets the answer
    /// before it triggers the request.
    /// </summary>
    private sealed class FakeTitleData : TitleCloudDataSystem
    {
        public (bool success, Dictionary<string, string>? data) answer = (true, null);
        public readonly List<IReadOnlyList<string>?> asked = [];

        public override bool isLoggedIn => true;

        public override void GetTitleData(IReadOnlyList<string>? keys, Action<bool, IReadOnlyDictionary<string, string>?> callback)
        {
            asked.Add(keys);
            callback(answer.success, answer.data);
        }
    }

    /// <summary>
    /// Both fields are initialised before the constructor body loads the game, so the log also
    /// covers the load.
    /// </summary>
    private readonly GameStart game = new();
    private readonly LogCapture log = new();

    public ABTestAndVariableTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private static OrviaABSystem AB => OrviaABSystem.instance!;

    private static AbTestDefinition Test(string id, string? trigger = null, params AbTestGroup[] groups) =>
        new() { TestId = id, TriggerId = trigger, Groups = [.. groups] };

    /// <summary>
    /// With no platforms given the allow list is null rather than empty, which leaves the group
    /// open to the player's platform.
    /// </summary>
    private static AbTestGroup Group(string id, float weight = 1, SmartDictionary? properties = null, params Vantor.Platform[] platforms) =>
        new() { GroupId = id, Weight = weight, Properties = properties ?? new SmartDictionary(), PlatformAllowList = platforms.Length > 0 ? [.. platforms] : null };

    /// <summary>
    /// Returns what the callback delivered before GetTestDefinitions came back; a callback that
    /// came later would leave null here.
    /// </summary>
    private List<AbTestDefinition>? Definitions(FakeTitleData? titleData)
    {
        List<AbTestDefinition>? received = null;
        AB.GetTestDefinitions(list => received = list);
        return received;
    }

    /// <summary>Puts title data the test answers in place of the game's own.</summary>
    private static FakeTitleData AddTitleData()
    {
        // The existing instance is destroyed immediately, not at the end of the frame, so it is
        // gone before the fake takes its place.
        if (TitleCloudDataSystem.exists) Engine.Scenes.EngineObject.DestroyImmediate(TitleCloudDataSystem.instance);
        return new Engine.Scenes.SceneObject("Title Data").AddComponent<FakeTitleData>();
    }

    [Fact]
    public void The_tests_published_in_title_data_join_the_local_ones()
    {
        var titleData = AddTitleData();
        titleData.answer = (true, new() { ["ab_tests"] = """[{"TestId":"remote_shop","Groups":[{"GroupId":"a","Weight":1}]}]""" });

        var tests = Definitions(titleData)!;

        // The local test comes first and the remote one is appended. The request must have been
        // made once, for the one key.
        Assert.Equal(["interstitial_start_day", "remote_shop"], tests.Select(t => t.TestId!.originalString));
        Assert.Equal(["ab_tests"], titleData.asked.Single()!);
    }

    [Theory]
    [InlineData(true, "{not json")]
    [InlineData(false, null)]
    public void Title_data_that_fails_or_does_not_parse_leaves_the_local_tests(bool success, string? text)
    {
        var titleData = AddTitleData();
        titleData.answer = (success, text is null ? null : new() { ["ab_tests"] = text });

        var tests = Definitions(titleData)!;

        Assert.Equal(["interstitial_start_day"], tests.Select(t => t.TestId!.originalString));
        // An error is logged only for text that does not parse; a request that failed has no text,
        // and the local tests are used without that message.
        Assert.Equal(text is not null, log.Contains("[OrviaABSystem] The remote A/B test definitions did not parse"));
    }

    [Fact]
    public void Remote_tests_assign_groups_at_the_load_even_when_they_arrive_after_it()
    {
        var titleData = AddTitleData();
        titleData.answer = (true, new() { ["ab_tests"] = """[{"TestId":"remote_shop","Groups":[{"GroupId":"a","Weight":1}]}]""" });
        // Initialises again now that the title data holds the test; the assignment must follow
        // from that without a separate call to assign groups.
        AB.InitializeSystem();
        Assert.Equal("a", AB.GetCurrentGroup("remote_shop")?.GroupId?.originalString);
    }

    [Fact]
    public void The_airport_suffix_comes_from_the_first_group_that_sets_one()
    {
        // Of the two tests only the second sets a suffix. Forcing "plain" into its group therefore
        // does not stop the search, and the value "b" comes back with an underscore in front, as
        // "_b".
        AB.OnGetTestDefinitions([Test("plain", "manual", Group("x")), Test("suffix", "manual", Group("b", properties: new SmartDictionary { ["airportSuffix"] = "b" }))]);
        AB.LeaveTest("interstitial_start_day");
        Assert.Equal("", AB.GetAirportSuffix());
        Assert.True(AB.ForceGroupID("plain", "x"));
        Assert.True(AB.ForceGroupID("suffix", "b"));
        Assert.Equal("_b", AB.GetAirportSuffix());
        // Forcing a group that the test does not define is refused and reported as false.
        Assert.False(AB.ForceGroupID("suffix", "nope"));
    }

    [Fact]
    public void A_rank_up_assigns_the_tests_of_its_trigger()
    {
        AB.OnGetTestDefinitions([Test("late", "1_regional_rankup_7", Group("g")), Test("other", "1_regional_rankup_8", Group("g"))]);
        // The trigger is made of the airport id and its new rank, here 1_regional_rankup_7, so the
        // rank has to be set before the message is dispatched. The test waiting for rank 8 must
        // stay unassigned.
        GameState.current.currentAirport!.rank = 7;
        Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED);

        Assert.NotNull(AB.GetCurrentGroup("late"));
        Assert.Null(AB.GetCurrentGroup("other"));
    }

    [Fact]
    public void Groups_are_drawn_by_weight_and_only_for_the_players_platform()
    {
        // A fixed seed makes the 4000 draws repeatable.
        AB.random = new UniformRandom(17);
        // The weights 1, 0 and 3 add up to 4, so "one" should win a quarter of 4000 draws, about
        // 1000; the assertion allows 850 to 1150. A weight of 0 must not win at all.
        AB.OnGetTestDefinitions([Test("w", null, Group("one", 1), Group("never", 0), Group("three", 3)), Test("ios", null, Group("i", 1, null, Vantor.Platform.iOS))]);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 4000; i++)
        {
            // A current assignment is kept, so the test has to be left before each new draw.
            AB.LeaveTest("w");
            AB.AssignNewGroups("load");
            var id = AB.GetCurrentGroup("w")!.GroupId!.originalString;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.False(counts.ContainsKey("never"));
        Assert.InRange(counts["one"], 850, 1150);
        Assert.Null(AB.GetCurrentGroup("ios"));
    }

    /// <summary>
    /// Equal bounds count as inside. 1.10.0 is above 1.9.9 because 10 is greater than 9, where a
    /// comparison as text would say the opposite. A bound that does not parse is ignored: with the
    /// minimum "garbage" the maximum alone decides.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4.2", null, true)]
    [InlineData("1.4.2", "1.4.3", null, false)]
    [InlineData("1.10.0", "1.9.9", null, true)]
    [InlineData("1.10.0", null, "1.9.9", false)]
    [InlineData("1.4.2", "garbage", "1.4.2", true)]
    public void Game_version_bounds_are_inclusive_and_compare_by_number(string version, string? minimum, string? maximum, bool usable)
    {
        var test = new AbTestDefinition { MinimumGameVersion = minimum, MaximumGameVersion = maximum };
        Assert.Equal(usable, test.IsUsable(version));
    }

    [Fact]
    public void A_saved_assignment_takes_its_groups_current_properties_on_load()
    {
        AB.OnGetTestDefinitions([Test("t", null, Group("g", properties: new SmartDictionary { ["v"] = 1 }))]);
        var saved = new PersistentData();
        AB.SaveData(saved);
        var document = new PersistentData();
        // The save holds v = 0 while the current definition of the same group holds v = 1; the
        // load must keep the group but answer 1.
        document.SaveObject(ABSystem.SAVE_KEY_ASSIGNED_GROUPS, new Dictionary<HashedString, ActiveTestGroup> { ["t"] = new() { GroupId = "g", Properties = new SmartDictionary { ["v"] = 0 } } });
        // A save number above zero marks the player as a returning one, which the last assertion
        // reads.
        document.SaveObject("saveNumber", 3);

        AB.LoadData(document);

        Assert.Equal(1, AB.GetCurrentGroup("t")!.Properties.GetValue("v", -1));
        Assert.False(AB.PlayerInfo!.IsNewPlayer);
    }

    [Fact]
    public void A_remote_variable_is_overridden_by_the_last_current_group_that_defines_it()
    {
        var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        Assert.IsType<OrviaOrphanVariables>(variables);
        // Remembers the value without any group, to show below that merely defining tests does not
        // change it; a group must be assigned first.
        var before = variables.GetFloat("adBoostDuration", -1);
        AB.LeaveTest("interstitial_start_day");
        AB.OnGetTestDefinitions([
            Test("first", "manual", Group("a", properties: new SmartDictionary { ["adBoostDuration"] = 10f, ["rank"] = "12" })),
            Test("second", "manual", Group("b", properties: new SmartDictionary { ["adBoostDuration"] = 20f, ["count"] = "lots" })),
        ]);
        Assert.Equal(before, variables.GetFloat("adBoostDuration", -1));

        // Both groups set adBoostDuration, to 10 and 20, and the later one must win.
        AB.ForceGroupID("first", "a");
        AB.ForceGroupID("second", "b");

        Assert.Equal(20f, variables.GetFloat("adBoostDuration", -1));
        // Screens read variables every frame: a group's answer is logged once, not per read.
        Assert.Equal(20f, variables.GetFloat("adBoostDuration", -1));
        Assert.Equal(2, log.Messages(LogLevel.Log).Count(m => m.StartsWith("[OrviaOrphanVariables] Using the value") && m.Contains("adBoostDuration")));
        // The text "12" is converted to a number. The text "lots" cannot be, and gives 0 instead
        // of the caller's default, because the variable is defined; the default of -1 is for a
        // name found nowhere.
        Assert.Equal(12, variables.GetInt("rank", -1));
        Assert.Equal(0, variables.GetInt("count", -1));
        Assert.Equal(-1, variables.GetInt("notDefinedAnywhere", -1));
    }

    [Fact]
    public void The_debug_menu_forces_a_group_or_leaves_the_test_from_a_row_per_test()
    {
        var menu = DebugUI.instance!;
        AB.OnGetTestDefinitions([Test("menu_test", "manual", Group("a"), Group("b"))]);
        var actions = menu.FindPanel<ActionPanel>(null)!;
        Assert.True(actions.categories.ContainsKey(ABSystem.DEBUG_CATEGORY));

        // Opens the row of the test, which brings up a panel of options, then picks one. The rows
        // are copied to a list before the pick, because picking returns the menu to the earlier
        // panel.
        string[] Choose(string option)
        {
            actions.GetActionView(ABSystem.DEBUG_CATEGORY, "menu_test").InvokeAction();
            var rows = ((ActionPanel)menu.currentPanel!).GetCategoryView(ABSystem.DEBUG_CATEGORY).entries.ToList();
            ((ActionView)rows.Single(r => r.text == option)).InvokeAction();
            return [.. rows.Select(r => r.text)];
        }

        Assert.Equal(["Close", "a", "b", "None"], Choose("b"));
        Assert.Equal("b", AB.GetCurrentGroup("menu_test")?.GroupId?.originalString);
        // Choosing an option must close the options panel and bring the actions panel back, which
        // the second call to Choose also relies on.
        Assert.Same(actions, menu.currentPanel);
        Choose("None");
        Assert.Null(AB.GetCurrentGroup("menu_test"));
    }

    /// <summary>
    /// An entry that is null or has no group id cannot be kept, so it is dropped and logged as an
    /// error. Missing properties alone are repairable: the group stays, and reading the airport
    /// suffix must not fail on them.
    /// </summary>
    [Theory]
    [InlineData("""{"t":null}""", false)]
    [InlineData("""{"t":{"GroupId":null,"Properties":{}}}""", false)]
    [InlineData("""{"t":{"GroupId":"kept","Properties":null}}""", true)]
    public void A_damaged_saved_assignment_is_dropped_with_a_log_or_kept_with_empty_properties(string entry, bool kept)
    {
        AB.OnGetTestDefinitions([]);
        var document = new PersistentData();
        document.SaveObject(ABSystem.SAVE_KEY_ASSIGNED_GROUPS, Newtonsoft.Json.Linq.JToken.Parse(entry));

        AB.LoadData(document);

        Assert.Equal(kept, AB.GetCurrentGroup("t") is not null);
        Assert.Equal(!kept, log.Contains("[ABSystem] The saved assignment to the A/B test t has no group; it is dropped", LogLevel.Error));
        Assert.Equal("", AB.GetAirportSuffix());
    }

    [Fact]
    public void Published_tests_with_broken_groups_keep_their_sound_groups_and_say_what_was_wrong()
    {
        // Three kinds of damage in one list: a test without an id, a test whose groups are null,
        // and a test mixing a group without an id, a sound one and one whose weight 1e39 is beyond
        // the largest float, about 3.4e38.
        var tests = OrviaABSystem.TryDeserializeTests("""
            [{"Groups":[{"GroupId":"a","Weight":1}]},
             {"TestId":"no_groups","Groups":null},
             {"TestId":"mixed","Groups":[{"Weight":1},{"GroupId":"sound","Weight":1,"Properties":null},{"GroupId":"huge","Weight":1e39}]}]
            """)!;

        AB.OnGetTestDefinitions(tests);
        AB.AssignNewGroups("load");

        // A test without groups stays defined but has nothing to assign. In "mixed" the sound
        // group is the sole candidate left, so the draw has one possible result.
        Assert.Equal(["no_groups", "mixed"], AB.TestDefinitions.Keys.Select(k => k.originalString));
        Assert.Null(AB.GetCurrentGroup("no_groups"));
        Assert.Equal("sound", AB.GetCurrentGroup("mixed")?.GroupId?.originalString);
        foreach (var message in new[] { "An A/B test without a \"TestId\" is skipped", "The A/B test mixed has groups without a \"GroupId\"; they are skipped", "The group huge of the A/B test mixed has the weight" })
            Assert.True(log.Contains("[ABSystem] " + message, LogLevel.Error), message);
    }

    /// <summary>
    /// The number is the count of pieces after splitting at "@". Empty text still counts as one
    /// piece, and a valid argument has two, the group and then the test.
    /// </summary>
    public static TheoryData<string, int> BadGroupArguments => new()
    {
        { "", 1 },
        { "group", 1 },
        { "a@b@c", 3 },
    };

    [Theory]
    [MemberData(nameof(BadGroupArguments))]
    public void A_test_group_number_with_a_bad_argument_is_logged_and_stays_0(string argument, int parts)
    {
        AB.OnGetTestDefinitions([Test("t", "manual", Group("g"))]);
        using var number = (ABTestGroupDynamicNumber)DynamicNumber.CreateInstance(ABTestGroupDynamicNumber.DYNAMIC_NUMBER_ID, argument)!;
        // Puts a real assignment in place, so the 0 below comes from the bad argument and not from
        // a missing group.
        AB.ForceGroupID("t", "g");

        Assert.Equal(0, number.value);
        Assert.True(log.Contains($"[ABTestGroupDynamicNumber] Invalid number of fragments in the argument \"{argument}\", expected 2 but got {parts}", LogLevel.Error));
    }

    [Fact]
    public void A_test_group_number_follows_assignments_and_is_0_without_the_ab_system()
    {
        AB.OnGetTestDefinitions([Test("t", "manual", Group("g"), Group("h"))]);
        using var number = DynamicNumber.CreateInstance("TestGroup", "g@t")!;
        var seen = new List<double> { number.value };

        AB.ForceGroupID("t", "g");
        seen.Add(number.value);
        AB.ForceGroupID("t", "h");
        seen.Add(number.value);
        AB.ForceGroupID("t", "g");
        AB.LeaveTest("t");
        seen.Add(number.value);
        Engine.Scenes.EngineObject.DestroyImmediate(AB);
        ((ABTestGroupDynamicNumber)number).RefreshValue();
        seen.Add(number.value);

        // In order: 1 while the test has no group, 2 in the named group g, 1 in the other group h,
        // 1 after going back to g and leaving, and 0 once the system is destroyed.
        Assert.Equal([1, 2, 1, 1, 0], seen);
    }
}

/// <summary>The A/B tests that the backend stand-in publishes, as a player's first start and the next one meet them.</summary>
public sealed class PublishedABTestTests
{
    private const string TestId = "boost_shine_interval";

    /// <summary>
    /// Asks the registry on each read, so it works for whichever game is running; -1 means the
    /// variable is defined nowhere.
    /// </summary>
    private static float ShineTime => ServiceProvider.DefaultProvider.GetService<IVariableProvider>().GetFloat("boostShineTime", -1);

    [Fact]
    public void The_published_test_is_assigned_at_the_first_load_and_kept_in_the_save_across_a_restart()
    {
        string folder;
        // The block ends before the second game starts, so the first is fully shut down when its
        // folder is opened again.
        using (var game = new GameStart())
        {
            // Keeps the data folder when this game is disposed; the restarted game switches it off
            // again so that the folder is cleaned up.
            game.Data.keep = true;
            folder = game.Data.Path;
            Assert.True(game.RunUntilLoaded());
            var ab = OrviaABSystem.instance!;
            // The assignment may arrive after the load has finished, so the game is run on until
            // it is there. The draw may give either group.
            Assert.True(game.RunUntil(() => ab.GetCurrentGroup(TestId) is not null));
            Assert.Contains(ab.GetCurrentGroup(TestId)!.GroupId!.originalString, new[] { "control", "calm_shine" });
            // A known group, so the restart shows it was kept rather than drawn again.
            Assert.True(ab.ForceGroupID(TestId, "calm_shine"));
            Assert.Equal(3f, ShineTime);
            Assert.True(SaveSystem.instance!.Save("test"));
            // From now on a fresh draw could only give "control": a lost assignment cannot pass for a kept one.
            game.Backend!.Database.SetTitleData("ab_tests", Platform.Services.LocalTitleData.AB_TESTS.Replace("\"calm_shine\", \"Weight\": 1", "\"calm_shine\", \"Weight\": 0"));
        }
        using (var restarted = new GameStart(dataFolder: folder))
        {
            restarted.Data.keep = false;
            Assert.True(restarted.RunUntilLoaded());
            Assert.True(restarted.RunUntil(() => OrviaABSystem.instance!.GetCurrentGroup(TestId) is not null));
            Assert.Equal("calm_shine", OrviaABSystem.instance!.GetCurrentGroup(TestId)!.GroupId!.originalString);
            Assert.Equal(3f, ShineTime);
        }
    }

    [Fact]
    public void A_store_that_holds_its_own_tests_keeps_them()
    {
        using var game = new GameStart();
        var database = game.Backend!.Database;
        // An empty list still counts as the store's own value, so seeding must leave it alone
        // rather than fill in the published tests.
        database.SetTitleData("ab_tests", "[]");
        Platform.Services.LocalTitleData.SeedABTests(database);
        Assert.Equal("[]", database.GetTitleData(["ab_tests"])["ab_tests"]);
    }
}
