/*
 * Tests who gets a passport, how the list reveals its cards and what an airport's record shows.
 * Record writes the event airport's statistics entry and participation count into the running
 * game's state, and each test then calls the popup's rule directly or spawns the real popup.
 * Popups fill over several frames, so the tests run the game until a sign of completion appears
 * before they read any label. The UI recorder keeps the arguments with which popups were opened.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Orvia.Tests.WorldMap;

/// <summary>
/// Which airports have a passport, and the passport list in the running game: its slots, the cards
/// revealed one by one in their placeholders' stead, and the record a card opens.
/// </summary>
public sealed class PassportListTests : IDisposable
{
    private const string EventAirport = "lte_island";

    private readonly PlayingGame game = new();
    private readonly UIRecorder ui;

    public PassportListTests()
    {
        WorldMapTemplate.Register(game.Game.Host.Runtime.Templates);
        ui = new UIRecorder(game.Game.Host);
    }

    public void Dispose()
    {
        ui.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Puts the event airport into a known state whatever was there before: the old entry is
    /// removed first, so hasRecord false really leaves none. The participation stat is written in
    /// both cases, which lets a row have plays without a record.
    /// </summary>
    private static void Record(bool hasRecord, double timesPlayed, int variations)
    {
        GameState.current.EventStatistics.Remove(EventAirport);
        if (hasRecord) GameState.current.EventStatistics[EventAirport] = new EventStatistics { AirportVariationsPossible = variations };
        StatSystem.instance!.SetStat(PassportListPopup.PARTICIPATION_STAT_PREFIX + EventAirport, timesPlayed);
    }

    /// <summary>
    /// The first three rows each lack one condition: the record, a play, or variations to collect.
    /// Only the row that meets all three earns a passport.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 3, false)]
    [InlineData(true, 0, 3, false)]
    [InlineData(true, 2, 0, false)]
    [InlineData(true, 1, 3, true)]
    public void An_airport_has_a_passport_once_played_with_aircraft_to_collect(bool hasRecord, double timesPlayed, int variations, bool expected)
    {
        Record(hasRecord, timesPlayed, variations);

        Assert.Equal(expected, PassportListPopup.HasParticipatedInEvent(EventAirport));
    }

    [Fact]
    public void The_list_reveals_its_passports_half_a_second_apart_and_a_card_opens_the_airports_record()
    {
        Record(true, 1, 3);
        var controller = UISystem.instance!.Spawn(UIConstants.popup_passport_list);
        Assert.True(game.Game.RunUntil(() => controller.entity is PassportListPopup { spawners.Count: > 0 }), "the slots were not laid out");
        var popup = (PassportListPopup)controller.entity!;
        // Two passports are about to be shown, so the sound for several is pending; it must be
        // cleared once they have been revealed.
        Assert.Equal(PassportListPopup.SOUND_SEVERAL_PASSPORTS, popup.passportSfxToPlay);
        var shown = popup.spawners.Where(s => s.ShouldShow).ToList();
        // The home airport is listed first although the test set up only the event airport. The
        // order matters below, where index 1 is taken as the event airport.
        Assert.Equal(["1_regional", EventAirport], shown.Select(s => s.AirportId));

        var revealedAt = new List<double>();
        var cards = new HashSet<PassportSpawner>();
        Assert.True(game.Game.RunUntil(() =>
        {
            // Add returns false for a spawner already in the set, so each card is timed once, in
            // the first check that finds it active.
            foreach (var spawner in shown)
                if (spawner.card is { SceneObject.ActiveSelf: true } && cards.Add(spawner)) revealedAt.Add(Engine.Time.TimeSinceStart);
            return cards.Count == shown.Count;
        }, 600), "the passports were not all revealed");

        // The gap aims at half a second; the margins allow for a reveal being noticed only at a
        // frame. Two cards revealed together would give 0 and fail.
        Assert.InRange(revealedAt[1] - revealedAt[0], 0.45, 0.6);
        Assert.All(shown, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Null(popup.passportSfxToPlay);
        // The other slots keep their locked look.
        Assert.All(popup.spawners.Except(shown), s => Assert.True(s.SceneObject.ActiveSelf));

        var island = shown[1].card!;
        Assert.Equal("Passport " + EventAirport, island.Button!.SceneObject.Name);
        island.OnClickPassport();
        var arguments = ui.ArgumentsOf(UIConstants.popup_airport_record);
        Assert.Equal(EventAirport, arguments.GetValue<string?>("mapId", null));
        // The fallback is false, so a missing argument fails here just as a false one does.
        Assert.True(arguments.GetValue("isStatisticsAvailable", false));
    }

    [Fact]
    public void The_record_of_an_event_airport_shows_its_statistics_with_ranks_counted_from_one()
    {
        Record(true, 2, 3);
        GameState.current.EventStatistics[EventAirport].RegionalVariationsOwned = 1;
        GameState.current.EventStatistics[EventAirport].RegionalVariationsPossible = 3;
        // The stored rank counts from zero, so 4 must read "5" on the label.
        StatSystem.instance!.SetStat(StatConstants.lastAirportRankOnEventEnd_ + EventAirport, 4);
        StatSystem.instance.SetStat(StatConstants.aircraftOwnedPerAirportHighScore_ + EventAirport, 2);

        PassportItem.OpenRecord(EventAirport, new PassportItem.Colours());
        var controller = UISystem.instance!.entityControllers.Last(c => c.id == UIConstants.popup_airport_record);
        Assert.True(game.Game.RunUntil(() => controller.entity is AirportRecordPopup { statisticsPanel._mapID: EventAirport }), "the record did not fill its statistics");
        var panel = ((AirportRecordPopup)controller.entity!).statisticsPanel!;

        Assert.Equal("2", panel._timesPlayed!.Text);
        Assert.Equal("5", panel._lastRankLabel!.Text);
        // No leaderboard points were set, and the label must then show "0" and not stay blank.
        Assert.Equal("0", panel._maxLeaderboardPointsLabel!.Text);
        Assert.Equal("2 / 3", panel._eventAircraftOwned!.Text);
        Assert.Equal(3, panel._eventPlanesOwnedGrid!.ChildCount);
        // One of three regional variations is owned: the first is "owned", the second "next" and
        // the last "locked".
        Assert.Equal(["owned", "next", "locked"], panel.rewardPlaneKinds);
    }

    /// <summary>
    /// The next plane to earn is drawn unlocked like the owned ones. With 2 of 5 owned, ranks 0 and
    /// 1 are owned, rank 2 is next, and only 3 and 4 are greyed. In the last row the stray icon is
    /// the sixth item and matches no aircraft, so nothing is drawn.
    /// </summary>
    [Theory]
    // owned of the home aircraft's ranks, and a reward icon no home aircraft wears → each item's look
    [InlineData(2, false, new[] { "islander 0", "islander 1", "islander 2", "islander 3 locked", "islander 4 locked" })]
    [InlineData(0, false, new[] { "islander 0", "islander 1 locked", "islander 2 locked", "islander 3 locked", "islander 4 locked" })]
    [InlineData(5, true, new[] { "islander 0", "islander 1", "islander 2", "islander 3", "islander 4", "none" })]
    public void Each_reward_plane_shows_the_home_aircraft_of_its_rank_drawn_and_locked_ones_greyed(int owned, bool strayIcon, string[] looks)
    {
        var islander = GameplayDataSystem.instance!.LoadAirportModel(GameState.DefaultAirportID)!.aircraftModels!.Single(m => m.id == "islander");
        Record(true, 1, 3);
        var statistics = GameState.current.EventStatistics[EventAirport];
        // The icons are taken from the home aircraft's own ranks in order, so item 0 stands for
        // rank 0 and so on; the stray icon goes last and leaves those positions alone.
        statistics.RegionalVariationIcons = [.. islander.ranks.Select(r => r.normalVariant.iconID), .. strayIcon ? new[] { "aircraft_nowhere_0_small" } : []];
        statistics.RegionalVariationsOwned = owned;
        statistics.RegionalVariationsPossible = statistics.RegionalVariationIcons.Count;
        using var log = new Engine.Diagnostics.LogCapture();

        PassportItem.OpenRecord(EventAirport, new PassportItem.Colours());
        var controller = UISystem.instance!.entityControllers.Last(c => c.id == UIConstants.popup_airport_record);
        Assert.True(game.Game.RunUntil(() => controller.entity is AirportRecordPopup { statisticsPanel._mapID: EventAirport }), "the record did not fill its statistics");
        var items = ((AirportRecordPopup)controller.entity!).statisticsPanel!._rewardPlaneScrollRect!.Select(o => o.GetComponent<RewardPlaneItem>()!).ToList();

        // Turns an item into the text used in the rows, such as "islander 3 locked". On the way it
        // checks that the drawn plane has a fuselage and that its lock badge agrees with the
        // locked flag.
        string LookOf(RewardPlaneItem item)
        {
            if (item.drawn is not { } drawn) return "none";
            Assert.NotNull(item._drawnPlane!.FindChild("Fuselage"));
            Assert.Equal(drawn.locked, item._drawnPlane.FindChild("Lock Badge") is not null);
            return $"{drawn.aircraftID} {drawn.rank}{(drawn.locked ? " locked" : "")}";
        }
        Assert.Equal(looks, items.Select(LookOf));
        Assert.Equal(strayIcon, log.Contains("No aircraft of \"1_regional\" wears the reward icon \"aircraft_nowhere_0_small\"", Engine.Diagnostics.LogLevel.Warning));
    }

    /// <summary>
    /// One "next" follows the owned planes while any are left to earn. Owning more than is possible
    /// does not cut the row: 3 of 2 gives three "owned".
    /// </summary>
    [Theory]
    [InlineData(0, 0, new string[0])]
    [InlineData(2, 2, new[] { "owned", "owned" })]
    [InlineData(0, 2, new[] { "next", "locked" })]
    [InlineData(3, 2, new[] { "owned", "owned", "owned" })]
    public void The_reward_row_shows_owned_then_one_next_then_locked(int owned, int possible, string[] row) =>
        Assert.Equal(row, StatisticsPanel.RewardRow(owned, possible));
}
