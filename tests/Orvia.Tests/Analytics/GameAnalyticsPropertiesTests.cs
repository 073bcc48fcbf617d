/*
 * Tests the observer's own rules without starting the game: which properties it adds, which it
 * removes for a consumer, and when a delayed event is sent. The constructor puts a fresh game
 * state and a known session and user into static members, which the observer reads, and Dispose
 * puts a fresh state back. Tests that need a device register a fake DeltaDNA SDK with the default
 * service provider before asking for properties. The remaining tests cover the conversion of
 * awardables into the publisher's currencies and items.
 */
using Engine.Diagnostics;
using Orvia.Analytics;
using Orvia.Economy;
using Orvia.Tests.Support;
using Platform.Services;
using Vantor;
using Vantor.Analytics;
using Vantor.Analytics.Publisher;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Testing;

namespace Orvia.Tests.Analytics;

/// <summary>
/// What the game's observer adds to every event and how it trims each consumer's copy: a bare observer over a
/// game state of the test's making, with a DeltaDNA SDK that reports a chosen device.
/// </summary>
public sealed class GameAnalyticsPropertiesTests : IDisposable
{
    private readonly LogCapture log = new();
    /// <summary>
    /// Supplies the systems a test adds, such as the A/B system or the distraction monitor, and is
    /// disposed before the log capture that was set up ahead of it.
    /// </summary>
    private readonly EngineScope engine = new();

    /// <summary>
    /// Lets a test choose the kind of build, on which the delivery of events to PlayFab depends.
    /// </summary>
    private sealed class BuildObserver(bool production) : OrviaAnalyticsObserver
    {
        protected override bool isProductionBuild => production;
    }

    public GameAnalyticsPropertiesTests()
    {
        GameState.current = new GameState();
        // These two values are what the assertions look for as sessionID and userID.
        Identity.sessionID = "session-42";
        Identity.cloudUserID = "cloud-7";
    }

    public void Dispose()
    {
        GameState.current = new GameState();
        engine.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Firebase and Facebook lose these keys, while the other consumers keep the ones they were
    /// given. The user ID is tested separately, since it has a rule of its own.
    /// </summary>
    private static readonly string[] TrimmedKeys =
    [
        "bundle_id", "engine_version", "game_id", "operatingSystem", "operatingSystemVersion", "player_name", "sdkVersion",
        "timezoneOffset", "title_id", "userID", "userLanguage", "client_event_name",
    ];

    /// <summary>
    /// An unknown kind such as "other" gives the capturing consumer, which has no rule of its own
    /// and therefore receives both session and user.
    /// </summary>
    private static object Consumer(string kind) => kind switch
    {
        "deltadna" => new DeltaDnaAnalyticsConsumer(new FakeDeltaDnaSdk(FakeDeltaDnaSdk.Device("FR"))),
        "playfab" => new PlayFabAnalyticsConsumer(),
        "firebase" => new FirebaseAnalyticsConsumer(),
        "facebook" => new FacebookAnalyticsConsumer(),
        _ => new AnalyticsCapture(),
    };

    /// <summary>
    /// The PlayFab rows show the build rule: uiInteraction is withheld in production and delivered
    /// otherwise, while loadComplete is allowed in production too. The session ID is present even
    /// in the withheld row, so the preprocessor fills the copy in whether or not it is delivered.
    /// </summary>
    [Theory]
    // consumer, production build, event name, delivered, has sessionID, has userID, keys trimmed
    [InlineData("deltadna", true, "uiInteraction", true, false, false, false)]
    [InlineData("playfab", true, "uiInteraction", false, true, false, false)]
    [InlineData("playfab", true, "loadComplete", true, true, false, false)]
    [InlineData("playfab", false, "uiInteraction", true, true, false, false)]
    [InlineData("firebase", true, "uiInteraction", true, true, false, true)]
    [InlineData("facebook", true, "uiInteraction", true, true, false, true)]
    [InlineData("other", true, "uiInteraction", true, true, true, false)]
    public void Each_consumer_gets_its_own_copy(string kind, bool production, string eventName, bool delivered, bool session, bool user, bool trimmed)
    {
        // The allow list is copied from the game's static list, so the rows follow the names the
        // game really uses.
        var observer = new BuildObserver(production) { playFabEventAllowList = [.. OrviaAnalyticsObserver.PlayFabEventAllowList] };
        var consumer = Consumer(kind);
        // The user ID is left out of the input, so finding it afterwards proves that the
        // preprocessor added it.
        var properties = TrimmedKeys.Where(k => k != "userID").ToDictionary(k => k, object? (k) => "x");
        properties["ui_name"] = "shop";

        try
        {
            // The return value says whether the event is to be delivered. The properties are
            // changed in place, in the dictionary passed in, and examined below.
            Assert.Equal(delivered, observer.CustomEventPreprocessor(consumer, eventName, properties));
        }
        finally
        {
            (consumer as IDisposable)?.Dispose();
        }

        // An absent key reads as null, so one assertion covers both the right value and the
        // expected absence.
        Assert.Equal(session ? "session-42" : null, properties.GetValueOrDefault("sessionID"));
        Assert.Equal(user ? "cloud-7" : null, properties.GetValueOrDefault("userID"));
        foreach (var key in TrimmedKeys.Where(k => k != "userID")) Assert.Equal(!trimmed, properties.ContainsKey(key));
        // Trimming must not touch a property that belongs to the event itself.
        Assert.Equal("shop", properties["ui_name"]);
    }

    /// <summary>
    /// The fake has to be registered before the properties are read, as the device values come from
    /// it. Building the dictionary throws if a property name occurs twice, so the tests also guard
    /// against duplicates.
    /// </summary>
    private static Dictionary<string, object?> Common(string? countryCode)
    {
        ServiceProvider.DefaultProvider.AddService<IDeltaDnaSdk>(new FakeDeltaDnaSdk(FakeDeltaDnaSdk.Device(countryCode)));
        return new OrviaAnalyticsObserver().GetCommonEventProperties().ToDictionary(p => p.name, p => p.value);
    }

    [Theory]
    [InlineData("FR", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_device_comes_from_the_DeltaDNA_SDK_and_an_empty_country_is_left_out(string? country, bool hasCountry)
    {
        var common = Common(country);

        // The values are those of the fake's device and its default version, which shows that the
        // SDK is the source and not the machine running the test.
        Assert.Equal(["6.8.0", "DeltaDNA-Test-1.2.3", "+0100", "fr"],
            new[] { "operatingSystemVersion", "sdkVersion", "timezoneOffset", "userLanguage" }.Select(k => common[k]));
        // Null and empty countries both leave the key out altogether, instead of sending an empty
        // value.
        Assert.Equal(hasCountry, common.ContainsKey("userCountry"));
        Assert.Equal(Orvia.Backend.OrviaPlayFabSettings.TitleID, common["title_id"]);
    }

    /// <summary>
    /// Truncation is not rounding: 1234.9 is sent as 1234 and 7.99 as 7. A currency missing from
    /// the wallet counts as 0, and having no current airport gives the name "Unknown" with rank 0.
    /// </summary>
    [Fact]
    public void Balances_are_whole_numbers_truncated_and_the_counters_are_the_state_s()
    {
        var state = GameState.current;
        state.wallet[Currency.diamonds] = 1234.9;
        state.wallet[Currency.adTokens] = 7.99;
        state.numberRankUpsCompleted = 4;
        state.timesBoughtUniqueAircraft = 3;
        state.numberUniqueStaffOwned = 2;
        state.currentAirportID = null;

        var common = Common("FR");

        Assert.Equal(1234, common["currency_balance_diamonds"]);
        Assert.Equal(7, common["currency_balance_adTokens"]);
        Assert.Equal(0, common["currency_balance_staffUpgradeCurrency"]);
        Assert.Equal("Unknown", common["current_airport_name"]);
        Assert.Equal(0, common["current_airport_rank"]);
        // The three counters are set to different numbers, so two that were swapped would be
        // noticed.
        Assert.Equal((4, 3, 2), ((int)common["overall_rank_count"]!, (int)common["total_aircraft_unlocked"]!, (int)common["total_staff_unlocked"]!));
    }

    /// <summary>
    /// In the second row the event's ID begins with the current airport's ID and replaces it. In
    /// the third the last event belongs to another airport, so the airport keeps its own name.
    /// </summary>
    [Theory]
    // current airport, last participated event → the airport name sent
    [InlineData("1_regional", null, "1_regional")]
    [InlineData("1_regional", "1_regional_winter_cup", "1_regional_winter_cup")]
    [InlineData("1_regional", "2_coastal_summer", "1_regional")]
    public void Inside_an_event_airport_the_event_names_the_airport(string airport, string? lastEvent, string expected)
    {
        GameState.current.currentAirportID = airport;
        GameState.current.lastParticipatedEvent = lastEvent;

        Assert.Equal(expected, OrviaAnalyticsObserver.CurrentAirportName(GameState.current));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "shop_layout", "b" }, "shop_layout::b")]
    [InlineData(new[] { "shop_layout", "b", "ad_pacing", "control" }, "shop_layout::b,ad_pacing::control")]
    public void Active_test_groups_are_test_and_group_pairs_without_spaces(string[] assignments, string expected)
    {
        // Before the A/B system has been added the text is empty, and asking for it must not fail.
        Assert.Equal("", OrviaAnalyticsObserver.GetActiveTestGroupString());
        var ab = engine.Add<ABSystem>();
        var saved = new PersistentData();
        var groups = new Dictionary<HashedString, ActiveTestGroup>();
        // The assignments are a flat list of pairs: index 0 is a test and 1 its group, 2 the next
        // test and 3 its group. An empty list saves an empty dictionary.
        for (var i = 0; i < assignments.Length; i += 2) groups[assignments[i]] = new ActiveTestGroup { GroupId = assignments[i + 1] };
        saved.SaveObject(ABSystem.SAVE_KEY_ASSIGNED_GROUPS, groups);
        // The groups go in through saved data, the route by which the system restores its
        // assignments.
        ab.LoadData(saved);

        Assert.Equal(expected, OrviaAnalyticsObserver.GetActiveTestGroupString());
        // The common property must carry the same text as the direct call.
        Assert.Equal(expected, Common("FR")["active_test_groups"]);
    }

    /// <summary>
    /// The publisher's set is complete by itself: besides the common properties it holds the
    /// event's name, date, session and user. Values that are null are left out, as the missing
    /// country shows.
    /// </summary>
    [Fact]
    public void The_publisher_set_holds_every_common_property_with_a_value_then_the_call_s_name_date_session_and_user()
    {
        // A device without a country provides the null that must not turn up in the set.
        ServiceProvider.DefaultProvider.AddService<IDeltaDnaSdk>(new FakeDeltaDnaSdk(FakeDeltaDnaSdk.Device(null)));
        var observer = new OrviaAnalyticsObserver { gameID = "orvia" };

        var set = observer.GetPublisherEventProperties("airportRankUp");

        Assert.Equal("orvia", set["game_id"]);
        // The framework's device properties answer what the DeltaDNA SDK reads of the device.
        Assert.Equal(("PC", "Linux"), (set["deviceType"], set["operatingSystem"]));
        Assert.Equal(("bench-pc", "Model 7", "Acme"), (observer.deviceName, observer.deviceModel, observer.deviceManufacturer));
        Assert.Equal("fr", set["userLanguage"]);
        Assert.False(set.ContainsKey("userCountry"));
        Assert.DoesNotContain(set, pair => pair.Value is null);
        // The name is the argument of the call, and the two IDs are those set in the constructor.
        Assert.Equal(["airportRankUp", "session-42", "cloud-7"], new[] { "client_event_name", "sessionID", "userID" }.Select(k => set[k]));
        Assert.IsType<DateTime>(set["eventDate"]);
    }

    [Fact]
    public void A_delayed_event_waits_at_the_back_of_the_queue_for_the_main_screen_or_the_map()
    {
        var monitor = engine.Add<DistractionMonitor>();
        // Caching is switched on so that a sent event stays in the observer's queue, where its
        // count shows whether sending has happened.
        var observer = new OrviaAnalyticsObserver { delayedEventDistractionMonitor = monitor, cacheEventsBeforeSystemLoaded = true };

        observer.SendCustomEventWhenHasAttention("goalCompleted", new() { ["goal_id"] = "g1" });

        var entry = Assert.Single(monitor.attentionEntries);
        // The event's name is part of the entry's name, and the entry is given the fixed priority
        // 2000000000.
        Assert.Equal(("DelayedAnalytics:goalCompleted", 2000000000), (entry.name, entry.priority));
        Assert.Equal(["screen_main", "screen_map"], entry.requiredViews!.Select(v => v.originalString));
        // The event is still with the monitor here and has not been handed to the observer's own
        // queue.
        Assert.Equal(0, observer.queuedEventCount);
        monitor.AddView("screen_map");
        // Having the map in view is enough, without the main screen. The check then runs the
        // waiting entry, and the event moves to the observer's queue.
        monitor.CheckForNoDistractions();
        Assert.Equal(1, observer.queuedEventCount);
    }

    /// <summary>
    /// Losing the event would be worse than sending it early, so without a monitor it is passed on
    /// at once. Null parameters are accepted on this path.
    /// </summary>
    [Fact]
    public void Without_an_attention_queue_a_delayed_event_goes_at_once_with_a_warning()
    {
        var observer = new OrviaAnalyticsObserver { cacheEventsBeforeSystemLoaded = true };

        observer.SendCustomEventWhenHasAttention("readyAfterLoad", null);

        Assert.Equal(1, observer.queuedEventCount);
        Assert.True(log.Contains("[OrviaAnalyticsObserver] Cannot delay event \"readyAfterLoad\" since the distraction monitor doesn't exist. Sending immediately", LogLevel.Warning));
    }

    /// <summary>
    /// The first row's currency is bound to an airport and is sent with the amount -1 instead of
    /// 2500, whereas diamonds keep their number, cut from 12.7 to 12. Several contents are joined
    /// with a comma to form the name, and an awardable without contents, like the chest, uses its
    /// type as the name.
    /// </summary>
    public static TheoryData<Awardable, string, string, int, bool> AwardableCases => new()
    {
        // awardable → name, type, amount, counted as a virtual currency
        { new Awardable("currency", 2500, null, "cash@1_regional"), "cash@1_regional", "currency", -1, true },
        { new Awardable("currency", 12.7, null, "diamonds"), "diamonds", "currency", 12, true },
        { new Awardable("aircraft", 1, null, "aircraft=islander@1_regional", "rank=0"), "aircraft=islander@1_regional,rank=0", "aircraft", 1, false },
        { new Awardable("chest", 3, null), "chest", "chest", 3, false },
    };

    [Theory]
    [MemberData(nameof(AwardableCases))]
    public void Awardables_become_the_publisher_s_currencies_and_items(Awardable awardable, string name, string type, int amount, bool currency)
    {
        var reward = PublisherAwardables.ConvertAwardablesToPublisherReward([awardable], "rank_up");

        Assert.Equal("rank_up", reward.name);
        var listed = currency ? reward.product.virtualCurrencies : reward.product.items;
        // The other list must be empty, so an awardable cannot be counted both as a currency and
        // as an item.
        Assert.Empty(currency ? reward.product.items : reward.product.virtualCurrencies);
        Assert.Equal(new PublisherAmount(name, type, amount), Assert.Single(listed));
    }
}
