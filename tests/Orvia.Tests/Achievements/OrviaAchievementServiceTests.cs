/*
 * Runs the achievement service on a small data set for two airports, with test numbers in place of
 * real game values. Start loads the static data and then a save, which gives the controllers their
 * milestones and their stored progress. Tests then change a number or dispatch a message, and read
 * the outcome from the controllers and from a log of the messages sent. The game state, the device
 * clock, the message system and the test numbers are all static, so the constructor sets them up
 * and Dispose puts them back.
 */
using Newtonsoft.Json.Linq;
using Orvia.Achievements;
using Orvia.Frontend;
using Orvia.Tests.Simulation.Goals;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Achievements;

namespace Orvia.Tests.Achievements;

/// <summary>
/// The game's achievements over two airports: tracked only at the current airport, handed over by a switch,
/// leaderboard ones judged from anywhere, claim dates kept per milestone, and the per-airport counts.
/// </summary>
public sealed class OrviaAchievementServiceTests : IDisposable
{
    private const string Home = "home", Island = "island";

    /// <summary>
    /// TestCounter numbers add up what they hear while tracked and keep the sum in the save, while
    /// TestValue numbers are read as they stand when judged. The switch test relies on this
    /// difference. The counts test relies on the island's three achievements having two milestones
    /// each.
    /// </summary>
    private const string Data = """
        {
          "home_landings": { "AirportID": "home", "DynamicNumberTypeID": "TestCounter", "DynamicNumberParameters": "home_landings",
            "Milestones": [ { "Criterion": 1 }, { "Criterion": 2 }, { "Criterion": 3 }, { "Criterion": 4 } ] },
          "island_level": { "AirportID": "island", "DynamicNumberTypeID": "TestValue", "DynamicNumberParameters": "island_level",
            "Milestones": [ { "Criterion": 5 }, { "Criterion": 10 } ] },
          "island_landings": { "AirportID": "island", "DynamicNumberTypeID": "TestCounter", "DynamicNumberParameters": "island_landings",
            "Milestones": [ { "Criterion": 2 }, { "Criterion": 4 } ] },
          "achievement_leaderboard_island": { "AirportID": "island", "DynamicNumberTypeID": "TestValue", "DynamicNumberParameters": "island_tier",
            "Milestones": [ { "Criterion": 1 }, { "Criterion": 3 } ] }
        }
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so this takes the old state before the
    /// constructor replaces it.
    /// </summary>
    private readonly GameState previousState = GameState.current;
    private readonly TimeProvider previousClock = DeviceClock.source;
    /// <summary>
    /// Registered before any service starts, so messages sent while a service is loading are
    /// recorded as well.
    /// </summary>
    private readonly MessageLog messages = new();
    private OrviaAchievementService? service;

    public OrviaAchievementServiceTests()
    {
        TestValues.Reset();
        GameState.current = new GameState { currentAirportID = Home };
    }

    /// <summary>
    /// The service and the log are both reached through the static messenger, so they have to be
    /// detached or they would go on reacting in later tests.
    /// </summary>
    public void Dispose()
    {
        service?.StopObserving();
        Messenger.RemoveObserver(messages);
        TestValues.Reset();
        GameState.current = previousState;
        DeviceClock.source = previousClock;
    }

    /// <summary>
    /// The static data has to come first, as the saved entries belong to achievements that it
    /// defines. Starting again replaces the field, and Dispose stops only the latest service, so a
    /// test that starts two stops the first itself.
    /// </summary>
    private OrviaAchievementService Start(PersistentData? save = null)
    {
        service = new OrviaAchievementService(new AchievementServiceConfiguration { AssetLoaderService = new MemoryStaticData().Add("StaticData/Achievements", Data) });
        service.LoadStaticData();
        service.LoadData(save ?? new PersistentData());
        return service;
    }

    private OrviaAchievementController Get(string id) => service!.GetAchievementById(id)!;

    /// <summary>
    /// Keeps the order of a switch: the old airport is still current when the first message goes
    /// out, and the new one is already current when the second does.
    /// </summary>
    private static void SwitchTo(string airport)
    {
        Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGING_AIRPORT);
        GameState.current.currentAirportID = airport;
        Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGED_AIRPORT);
    }

    /// <summary>The achievement messages as they arrive, with the controller each carried.</summary>
    private sealed class MessageLog : IMessageObserver
    {
        public readonly List<(string name, object? achievement)> Seen = [];

        public MessageLog()
        {
            // One handler per message name, each keeping its own name, so the list shows the order
            // across both kinds.
            foreach (var name in new[] { OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED, OrviaAchievementController.MESSAGE_ACHIEVEMENT_CLAIMED })
                Messenger.RegisterObserver(name, this, (SmartDictionary p) => Seen.Add((name, p[OrviaAchievementController.PARAM_ACHIEVEMENT])));
        }

        public int Count(string name) => Seen.Count(s => s.name == name);
    }

    private sealed class StepClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// With UTC as the local zone, local claim dates equal the clock's start on any machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Only_the_current_airports_achievements_are_tracked_from_the_start()
    {
        Start();

        // The comparison covers the order too, so the controllers have to follow the order of the
        // data.
        Assert.Equal(
            [("home_landings", true), ("island_level", false), ("island_landings", false), ("achievement_leaderboard_island", false)],
            service!.AchievementControllers.Values.Select(c => (c.Id!.originalString, c.IsActive)));
    }

    /// <summary>
    /// A jump from 0 to 2 passes the criteria 1 and 2, which makes two messages and not one for the
    /// whole change.
    /// </summary>
    [Fact]
    public void One_change_that_reaches_two_milestones_announces_each_with_its_controller()
    {
        Start();

        TestValues.Bump("home_landings", 2);

        Assert.Equal([(OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED, (object?)Get("home_landings")), (OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED, Get("home_landings"))], messages.Seen);
    }

    /// <summary>
    /// Claiming index 2 dates milestones 0 to 2 at ten o'clock, and claiming index 3 five hours
    /// later dates only milestone 3. Going back to index 0 lowers the claim but leaves all four
    /// dates, and it is announced like the others, which makes three messages. The fifth slot stays
    /// at the default because the achievement has four milestones.
    /// </summary>
    [Fact]
    public void A_claim_of_several_milestones_dates_them_alike_and_announces_once_and_an_unclaim_keeps_the_dates()
    {
        var clock = new StepClock(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));
        DeviceClock.source = clock;
        Start();
        var landings = Get("home_landings");
        TestValues.Bump("home_landings", 4);

        service!.ClaimMilestone("home_landings", 2);
        clock.Now = clock.Now.AddHours(5);
        service.ClaimMilestone("home_landings", 3);
        service.ClaimMilestone("home_landings", 0);

        var first = new DateTime(2026, 3, 4, 10, 0, 0);
        Assert.Equal([first, first, first, first.AddHours(5), default], landings.MilestoneClaimedDate);
        Assert.Equal(3, messages.Count(OrviaAchievementController.MESSAGE_ACHIEVEMENT_CLAIMED));
        Assert.Equal(0, landings.ClaimedMilestoneIndex);
    }

    /// <summary>
    /// All four milestones are reached first. Claiming 9 is cut to 3, the last index, and dates
    /// four slots. The list keeps its fixed number of slots whatever is claimed.
    /// </summary>
    [Theory]
    // A claim past the last milestone dates only the milestones that exist.
    [InlineData(9, 3, 4)]
    [InlineData(3, 3, 4)]
    [InlineData(1, 1, 2)]
    public void A_claim_never_dates_past_the_milestones(int claim, int claimedAfter, int datedSlots)
    {
        Start();
        TestValues.Bump("home_landings", 4);
        var controller = Get("home_landings");

        controller.SetClaimedMilestoneIndex(claim);

        Assert.Equal(claimedAfter, controller.ClaimedMilestoneIndex);
        Assert.Equal(datedSlots, controller.MilestoneClaimedDate.Count(d => d != default));
        Assert.Equal(OrviaAchievementController.ClaimedDateSlots, controller.MilestoneClaimedDate.Length);
    }

    /// <summary>
    /// The entry has milestone 0 claimed already, so claiming index 2 dates only 1 and 2. Slot 0
    /// keeps its saved date, or stays at the default if the save had none; it is not given the time
    /// of the later claim.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("[\"2026-01-02T03:04:05\"]")]
    public void A_saved_entry_with_missing_date_slots_loads_with_five_and_keeps_its_dates(string savedDates)
    {
        var save = new PersistentData();
        save.SaveObject("AchievementControllers", JObject.Parse(
            $$"""{ "home_landings": { "CurrentMilestoneIndex": 3, "ClaimedMilestoneIndex": 0, "AchievementProgressSaveData": 3, "MilestoneClaimedDate": {{savedDates}} } }"""));
        Start(save);
        var landings = Get("home_landings");

        service!.ClaimMilestone("home_landings", 2);

        Assert.Equal(OrviaAchievementController.ClaimedDateSlots, landings.MilestoneClaimedDate.Length);
        Assert.Equal(savedDates.Contains("2026") ? new DateTime(2026, 1, 2, 3, 4, 5) : default, landings.MilestoneClaimedDate[0]);
        // The range ends before 3, so it covers the two slots that this claim dates.
        Assert.All(landings.MilestoneClaimedDate[1..3], d => Assert.NotEqual(default, d));
    }

    [Fact]
    public void The_claim_dates_go_into_the_controllers_save_entry_and_come_back()
    {
        DeviceClock.source = new StepClock(new DateTimeOffset(2026, 5, 6, 7, 8, 9, TimeSpan.Zero));
        Start();
        TestValues.Bump("home_landings", 1);
        service!.ClaimMilestone("home_landings", 0);
        var save = new PersistentData();
        service.SaveData(save);
        // The entry is turned into JSON text and parsed again, so the reload starts from plain
        // data and shares no controller with the first service.
        var written = JObject.Parse(JsonSerializer.SerializeObject(save.LoadObject<object?>("AchievementControllers", null)));
        // Without this the first service would go on listening beside the second, and Dispose
        // would not stop it.
        service.StopObserving();
        var reloaded = new PersistentData();
        reloaded.SaveObject("AchievementControllers", written);

        Start(reloaded);

        Assert.Equal(new DateTime(2026, 5, 6, 7, 8, 9), Get("home_landings").MilestoneClaimedDate[0]);
        Assert.Equal(JTokenType.Array, written["home_landings"]!["MilestoneClaimedDate"]!.Type);
    }

    /// <summary>
    /// The saved counter starts at 1, and the five landings made while away are lost to it. The
    /// value of 12 is there to be read on arrival and passes both criteria, 5 and 10.
    /// </summary>
    [Fact]
    public void A_switch_hands_tracking_over_and_the_new_airports_achievements_are_judged_on_arrival()
    {
        var save = new PersistentData();
        save.SaveObject("AchievementControllers", JObject.Parse("""{ "island_landings": { "AchievementProgressSaveData": 1 } }"""));
        Start(save);
        // Away from the island: a computed value moves on, a counter hears nothing.
        TestValues.Set("island_level", 12);
        TestValues.Bump("island_landings", 5);
        Assert.Empty(messages.Seen);

        SwitchTo(Island);

        Assert.Equal((false, true, true), (Get("home_landings").IsActive, Get("island_level").IsActive, Get("island_landings").IsActive));
        // The computed number is judged against its value now; the counter keeps what it stored.
        Assert.Equal((true, 2), (Get("island_level").IsCompleted, messages.Count(OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED)));
        Assert.Equal((0, 1d), (Get("island_landings").CurrentMilestoneIndex, Get("island_landings").GetAchievementProgressValueAsDouble()));
        // The stored 1 and this landing make 2, which reaches the first criterion. The home
        // counter no longer listens, so its three landings change nothing.
        TestValues.Bump("island_landings", 1);
        TestValues.Bump("home_landings", 3);
        Assert.Equal((1, 0), (Get("island_landings").CurrentMilestoneIndex, Get("home_landings").CurrentMilestoneIndex));
    }

    /// <summary>
    /// The first message stops tracking at once, although the current airport is still the old one,
    /// and nothing starts again until the second.
    /// </summary>
    [Fact]
    public void Between_the_two_switch_messages_nothing_is_tracked()
    {
        Start();
        Messenger.Dispatch(AirportSwitcher.MESSAGE_CHANGING_AIRPORT);

        TestValues.Bump("home_landings", 2);

        Assert.All(service!.AchievementControllers.Values, c => Assert.False(c.IsActive));
        Assert.Equal(0, Get("home_landings").CurrentMilestoneIndex);
    }

    /// <summary>
    /// Either message sets off the check. A tier of 3 meets the criteria 1 and 3, hence two
    /// messages. The achievement is active just for the judging and keeps its progress of 3
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN)]
    [InlineData("systemLoaderFinished")]
    public void A_leaderboard_achievement_of_another_airport_completes_after_the_check_and_is_inactive_again(string message)
    {
        Start();
        TestValues.Set("island_tier", 3);

        Messenger.Dispatch(message);

        var leaderboard = Get("achievement_leaderboard_island");
        Assert.Equal((true, false, 3d), (leaderboard.IsCompleted, leaderboard.IsActive, leaderboard.AchievementProgressSaveData));
        Assert.Equal(2, messages.Count(OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED));
        // Only leaderboard achievements are judged from afar.
        Assert.False(Get("island_level").IsActive);
    }

    /// <summary>
    /// Two landings complete two of the home airport's four milestones, and the claimed one still
    /// counts as completed. The island's six are its three achievements of two. An unknown airport
    /// and null both give zeros and an empty list.
    /// </summary>
    [Theory]
    [InlineData(Home, 4, 1, 2)]
    [InlineData(Island, 6, 0, 0)]
    [InlineData("nowhere", 0, 0, 0)]
    [InlineData(null, 0, 0, 0)]
    public void The_counts_of_an_airport_add_up_its_achievements_only(string? airport, int milestones, int claimed, int completed)
    {
        Start();
        TestValues.Bump("home_landings", 2);
        service!.ClaimMilestone("home_landings", 0);

        Assert.Equal((milestones, claimed, completed), (service.GetMilestoneCountByAirport(airport), service.GetClaimedMilestoneCountByAirport(airport), service.GetCompletedMilestoneCountByAirport(airport)));
        Assert.Equal(airport == Home ? 1 : airport == Island ? 3 : 0, service.GetAchievementsByAirport(airport).Count);
    }
}
