/*
 * Plays a started game and puts questions to its simulation whose answers come from other systems:
 * content locks, airport production, staff card draws and owned aircraft. Each test gets its own
 * PlayingGame, built in the field initialiser and disposed afterwards, so unlocks and edits to the
 * models stay within one test. Tests usually assert the state before the change too, which shows
 * that the change caused the new answer.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Startup;

/// <summary>
/// The simulation's questions to the systems beside it, answered by the systems the game starts:
/// the content locks, the awarder and the airport itself.
/// </summary>
public sealed class GameWiringTests : IDisposable
{
    private const string FlowerbedsLock = "1_regional/cosmetics/flowerbeds_0";
    private readonly PlayingGame game = new();

    private AirportController airport => game.Airport;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looks the model up again on each access; Single makes the test fail if the id is missing or
    /// doubled.
    /// </summary>
    private CosmeticMapModel Flowerbeds => airport.model!.cosmetics!.Single(c => c.id == "flowerbeds@1_regional");

    [Fact]
    public void A_cosmetic_behind_a_content_lock_opens_when_the_locked_content_system_unlocks_it()
    {
        Assert.False(Flowerbeds.Enabled(0));

        LockedContentSystem.instance!.UnlockContent(FlowerbedsLock);

        Assert.True(Flowerbeds.Enabled(0));
    }

    [Fact]
    public void A_facility_rank_behind_a_content_lock_can_be_bought_once_it_is_unlocked()
    {
        var checkin = airport.GetFacilityController("checkin@1_regional")!;
        var nextRank = checkin.model!.ranks[checkin.rawRank + 1];
        nextRank.requiredContentLock = "1_regional/test/checkin_rank";
        // With the airport rank requirement at zero, the content lock is what holds the upgrade
        // back, as the two assertions around the unlock show.
        nextRank.requiredAirportRank = 0;
        Assert.False(checkin.areUpgradeRankConditionsMet);

        LockedContentSystem.instance!.UnlockContent("1_regional/test/checkin_rank");

        Assert.True(checkin.areUpgradeRankConditionsMet);
    }

    [Fact]
    public void A_production_price_is_what_the_current_airport_makes_in_that_time()
    {
        game.AutomateCheckIn();

        var cost = Flowerbeds.GetRankCost(0)!;

        Assert.Equal("cash@1_regional", cost.currencyID!.originalString);
        Assert.True(cost.currencyAmount > 0);
        // The price is compared with a simulation of the airport over the rank's CostBySeconds, so
        // it follows the airport's production rather than a fixed figure. Check-in is automated
        // first, and the price must be above zero, or two zeros would match.
        Assert.Equal(airport.SimulateProduce(Flowerbeds.ranks[0].CostBySeconds, true), cost.currencyAmount);
    }

    [Fact]
    public void A_goal_draw_grants_staff_cards_of_the_airport_through_the_started_draw_system()
    {
        var granted = Orvia.Economy.OrviaRewardSystem.Awarder!.Expand(new Awardable("gachaponPull", 1, null, "goal_complete_basic")).ToList();

        Assert.NotEmpty(granted);
        Assert.All(granted, card =>
        {
            Assert.Equal("staffCard", card.kind!.originalString);
            Assert.True(airport.model!.workerModels!.ContainsKey(card.components![0]!));
        });
        Assert.InRange(granted.Sum(card => card.quantity), 2, 3);
    }

    [Fact]
    public void An_event_row_skips_a_list_holding_an_aircraft_the_player_owns()
    {
        var row = new MilestoneRewardModel { awardableLists = [[PlayingGame.FirstAircraft], [new Awardable("currency", 5, null, "diamonds")]] };

        // The first list holds an aircraft the player already owns, so the second list must come
        // back, as the same object.
        Assert.Same(row.awardableLists[1], row.GetAwardables());
    }

    [Fact]
    public void The_notification_planner_starts_with_the_game_and_turns_the_games_notifications_on()
    {
        Assert.Equal(SystemStatus.ready, Orvia.OrviaNotificationSystem.instance!.systemStatus);
        // The fallback of 0 makes a missing setting fail, so the start must have written 1.
        Assert.Equal(1, Engine.Device.DeviceSettings.Shared.GetInt(Orvia.OrviaNotificationSystem.PREFS_IS_NOTIFICATIONS_ENABLED, 0));
    }
}
