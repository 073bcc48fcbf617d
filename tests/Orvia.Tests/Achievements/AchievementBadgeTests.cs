/*
 * Runs a playing game and checks how unclaimed achievement milestones reach the badges that show
 * them. Most tests seed the same three achievements through SomeOfEachAirport, then bind a badge
 * directly or spawn a screen that binds its own, and read the indicator's visibility and label.
 * Seeding comes before binding or spawning, so the first count already includes it. Screens fill
 * over several frames, so those tests run the game until a condition holds before they look
 * inside.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Orvia.Frontend;
using Orvia.Tests.Support;
using TestSupport;
using Vantor;
using Vantor.Achievements;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.Achievements;

/// <summary>
/// The game's achievement service as the app starts it, the badge that counts an airport's milestones
/// waiting to be claimed, and the places that bind it: the world map's plates and the passport cards.
/// </summary>
public sealed class AchievementBadgeTests : IDisposable
{
    private const string EventAirport = "lte_island";

    private readonly PlayingGame game = new();

    /// <summary>
    /// The field initialiser has started the game by the time this body runs, so its host's
    /// template registry exists; the world map template must be in it before a test spawns that
    /// screen.
    /// </summary>
    public AchievementBadgeTests() => WorldMapTemplate.Register(game.Game.Host.Runtime.Templates);

    public void Dispose() => game.Dispose();

    private static OrviaAchievementService Service => OrviaAchievementService.Registered!;

    /// <summary>
    /// Leaves two milestones to claim on the event airport and one on "1_regional", three in all.
    /// Both island ones come from island_rank; island_planes adds none, since its one reached
    /// milestone is already claimed at index 0. The expected labels below rest on these numbers.
    /// </summary>
    private static void SomeOfEachAirport()
    {
        ReachedAchievements.Add("island_rank", EventAirport, 3, 2);
        ReachedAchievements.Add("island_planes", EventAirport, 2, 1, claimed: 0);
        ReachedAchievements.Add("home_rank", "1_regional", 2, 1);
    }

    [Fact]
    public void The_app_registers_the_games_service_under_its_generic_type_and_the_record_receives_it()
    {
        var registered = ServiceProvider.DefaultProvider.GetService<AchievementService<OrviaAchievementController, OrviaAchievementModel>>();
        Assert.IsType<OrviaAchievementService>(registered);
        GameState.current.EventStatistics[EventAirport] = new EventStatistics { AirportVariationsPossible = 3 };
        // Capturing starts before the record opens, so a failed service lookup during its set-up
        // would be caught by the last assertion.
        using var log = new LogCapture();

        PassportItem.OpenRecord(EventAirport, new PassportItem.Colours());
        var controller = UISystem.instance!.entityControllers.Last(c => c.id == UIConstants.popup_airport_record);
        Assert.True(game.Game.RunUntil(() => controller.entity is AirportRecordPopup { statisticsPanel._mapID: EventAirport }), "the record did not fill its statistics");

        Assert.Same(registered, ((AirportRecordPopup)controller.entity!).statisticsPanel!._orviaAchievementService);
        Assert.False(log.Contains("could not find OrviaAchievementService"));
    }

    /// <summary>
    /// Null leaves the badge unbound and hidden, the empty id counts across airports (2 + 1 = 3),
    /// and an airport without achievements hides the badge. The text of a hidden row is not
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData("", true, "3")]
    [InlineData(EventAirport, true, "2")]
    [InlineData("1_regional", true, "1")]
    [InlineData("lte_other", false, "")]
    public void A_badge_counts_the_unclaimed_milestones_of_its_airport_once_bound(string? airport, bool shown, string text)
    {
        SomeOfEachAirport();
        var badge = AchievementBadge.Attach(UIObject.Create("Holder"), 0f, 0f);
        game.Game.Host.RunFrames(1);

        if (airport is not null) badge.Initialize(airport);

        Assert.Equal(shown, badge.indicatorRoot!.ActiveSelf);
        if (shown) Assert.Equal(text, badge.IndicatorLabel!.text);
    }

    [Fact]
    public void A_claim_announced_on_the_bus_refreshes_the_badge_and_hides_it_at_zero()
    {
        SomeOfEachAirport();
        var badge = AchievementBadge.Attach(UIObject.Create("Holder"), 0f, 0f);
        badge.Initialize(EventAirport);
        Assert.Equal("2", badge.IndicatorLabel!.text);

        // The claimed index is zero-based: 0 claims the first of two reached milestones and leaves
        // one, and 1 below leaves none. The two steps dispatch different messages, so each is
        // shown to refresh the badge.
        Service.GetAchievementById("island_rank")!.ClaimedMilestoneIndex = 0;
        Messenger.Dispatch(OrviaAchievementController.MESSAGE_ACHIEVEMENT_CLAIMED);
        Assert.Equal("1", badge.IndicatorLabel!.text);

        Service.GetAchievementById("island_rank")!.ClaimedMilestoneIndex = 1;
        Messenger.Dispatch(OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED);
        Assert.False(badge.indicatorRoot!.ActiveSelf);
    }

    [Fact]
    public void Every_plate_of_the_world_map_binds_its_badge_to_its_airport()
    {
        SomeOfEachAirport();
        var controller = UISystem.instance!.Spawn(UIConstants.screen_world_map);
        Assert.True(game.Game.RunUntil(() => controller.entity is WorldMapScreen { isLoaded: true }), "the world map did not finish its set-up");
        var screen = (WorldMapScreen)controller.entity!;

        var plates = screen.SceneObject.GetComponentsInChildren<WorldMapEntry>(includeInactive: true)
            .Select(e => (e.mapID, badge: e.nameContainer!.SceneObject.GetComponentInChildren<WorldMapEntryNameContainer>(includeInactive: true)!.AchievementIndicator!))
            .ToList();

        // Assert.All passes on an empty list, so without this check a map with no plates would
        // succeed.
        Assert.NotEmpty(plates);
        Assert.All(plates, p => Assert.Equal(p.mapID, p.badge._airportId));
        var island = plates.Single(p => p.mapID == EventAirport).badge;
        Assert.Equal((true, "2"), (island.indicatorRoot!.ActiveSelf, island.IndicatorLabel!.text));
    }

    [Fact]
    public void A_passport_card_binds_its_badge_to_its_airport()
    {
        SomeOfEachAirport();
        GameState.current.EventStatistics[EventAirport] = new EventStatistics { AirportVariationsPossible = 3 };
        StatSystem.instance!.SetStat(PassportListPopup.PARTICIPATION_STAT_PREFIX + EventAirport, 1);
        var controller = UISystem.instance!.Spawn(UIConstants.popup_passport_list);
        // The count is tested first because Single throws on an empty list, which would end the
        // wait with an exception instead of another frame.
        Assert.True(game.Game.RunUntil(() => controller.entity is PassportListPopup { spawners.Count: > 0 }
            && ((PassportListPopup)controller.entity).spawners.Single(s => s.AirportId == EventAirport).card is { SceneObject.ActiveSelf: true }, 600), "the island's passport was not revealed");
        var card = ((PassportListPopup)controller.entity!).spawners.Single(s => s.AirportId == EventAirport).card!;

        var badge = card.SceneObject.GetComponentInChildren<AchievementIndicator>(includeInactive: true)!;

        Assert.Equal((EventAirport, true, "2"), (badge._airportId, badge.indicatorRoot!.ActiveSelf, badge.IndicatorLabel!.text));
    }
}
