namespace Orvia.StudioServer.Tests;

/// <summary>The simulated rivals of a board: their spread of paces, their rise over the event, and the shipped pacing a new player climbs through.</summary>
public sealed class RivalPacingTests
{
    private static LiveEventDefinition Paced(double min, double max, double growthHours) => new()
    {
        airportID = "lte_island",
        firstStart = StudioFixture.Island.firstStart,
        durationHours = 72,
        periodHours = 72,
        groupSize = 30,
        rivalsPerGroup = 24,
        rivalMinPointsPerHour = min,
        rivalMaxPointsPerHour = max,
        rivalPaceGrowthHours = growthHours,
    };

    [Theory]
    // min, max, growth hours, spread, hours → points
    [InlineData(10, 100, 0, 0.0, 5, 50)]
    [InlineData(10, 100, 0, 0.5, 4, 130)]
    [InlineData(10, 100, 0, 0.5, 0, 0)]
    // the pace doubles in the growth hours: 24 hours earn half as much again as at the start pace
    [InlineData(10, 100, 24, 0.5, 24, 1170)]
    [InlineData(10, 100, 24, 0.0, 48, 960)]
    public void A_rivals_pace_starts_within_the_bounds_skewed_to_the_slow_end_and_grows_over_the_hours(double min, double max, double growth, double spread, double hours, long points) =>
        Assert.Equal(points, Boards.RivalPoints(Paced(min, max, growth), spread, hours));

    [Fact]
    public void A_board_holds_mostly_casual_rivals_and_a_few_keen_ones_the_same_for_every_answer()
    {
        var definition = Paced(5, 300, 0);
        var instance = new LiveEventSchedule([definition]).Listed(StudioFixture.Start)[0];
        var hourIn = instance.Start.AddHours(1);

        var paces = Boards.Compose(instance, 0, [], hourIn).Select(m => m.Score).ToList();

        Assert.Equal(paces, Boards.Compose(instance, 0, [], hourIn).Select(m => m.Score));
        Assert.NotEqual(paces, Boards.Compose(instance, 1, [], hourIn).Select(m => m.Score));
        Assert.All(paces, p => Assert.InRange(p, 5, 300));
        // Squared towards the slow end: two thirds of the rivals earn below the middle of the range.
        Assert.InRange(paces.Count(p => p < 152.5), 15, 18);
        Assert.True(paces.Max() > 250, $"no keen rival: {string.Join(", ", paces)}");
    }

    [Fact]
    public void With_the_shipped_pacing_a_new_player_who_earns_like_an_idle_game_starts_last_and_climbs_past_half_the_board_without_taking_first()
    {
        var definition = LiveEventSchedule.ReadDefault().events.Single(e => e.airportID == "lte_island");
        // Joined half an hour in; slow at first and faster later: 1,800 points at hour 12.
        static long Player(double hours) => (long)(1800 * Math.Pow(Math.Max(0, hours - 1) / 11, 2));
        foreach (var run in Enumerable.Range(0, 12))
        {
            var instance = new LiveEventSchedule([definition]).Listed(definition.firstStart.AddDays(17 * 3 * run).AddHours(1))[0];
            int Place(double hours) => Boards.Compose(instance, 0, [("PLAYER01", Player(hours))], instance.Start.AddHours(hours)).Single(m => m.UserID == "PLAYER01").Rank;
            var places = new[] { 1.5, 4, 8, 12 }.Select(Place).ToList();

            Assert.True(places[0] == definition.rivalsPerGroup + 1, $"{instance.EventID}: not last at the start: {string.Join(" → ", places)}");
            Assert.True(places.SequenceEqual(places.OrderByDescending(p => p)) && places[^1] < places[1], $"{instance.EventID}: no climb: {string.Join(" → ", places)}");
            // Past the board's half (the top 50 % of 25) by hour 12, with keener rivals still ahead.
            Assert.True(places[^1] is > 1 and <= 12, $"{instance.EventID}: {string.Join(" → ", places)}");
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void A_negative_or_unreadable_pace_growth_is_refused(double growthHours) =>
        Assert.Contains("pace growth", Paced(5, 300, growthHours).Problem());
}
