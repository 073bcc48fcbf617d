/*
 * Checks the pure functions behind bars, countdown texts, map ids and facility icons with edge
 * values, without starting an engine or a game.
 */
using Orvia;
using Orvia.Frontend;

namespace Orvia.Tests.MainScreen;

/// <summary>What bars and countdowns on the main screen show for awkward numbers.</summary>
public sealed class ProgressAndTimerTests
{
    /// <summary>
    /// A target of zero or less counts as reached, so no division by it happens to show. NaN on
    /// either side gives an empty bar, and results outside the range are cut: 12 of 10 to 1, -4 of
    /// 10 to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0.5f)]
    [InlineData(0, 0, 1f)] // a goal whose target is 0 shows full
    [InlineData(3, 0, 1f)]
    [InlineData(3, -2, 1f)]
    [InlineData(12, 10, 1f)]
    [InlineData(-4, 10, 0f)]
    [InlineData(double.NaN, 10, 0f)]
    [InlineData(5, double.NaN, 0f)]
    [InlineData(double.PositiveInfinity, 10, 1f)]
    [InlineData(5, double.PositiveInfinity, 0f)]
    public void A_ratio_is_always_a_share_between_0_and_1(double amount, double target, float expected) =>
        Assert.Equal(expected, ProgressRatio.Of(amount, target), 4);

    /// <summary>
    /// Level 12 between 10 and 20 is (12 - 10) / (20 - 10) = 0.2.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 20, 0.2f)]
    [InlineData(10, 10, 10, 1f)] // last and next milestone equal: reached
    public void The_level_bar_runs_between_two_milestones(double level, double last, double next, float expected) =>
        Assert.Equal(expected, ProgressRatio.Between(level, last, next), 4);

    /// <summary>
    /// Exactly 86400 seconds is one day and already takes the day text, so a boundary belongs to
    /// the larger unit.
    /// </summary>
    [Theory]
    [InlineData(59, "timer_s")]
    [InlineData(90, "timer_ms")]
    [InlineData(7200, "timer_hm")]
    [InlineData(86400, "timer_dh")]
    public void The_countdown_picks_its_text_by_the_largest_unit(double seconds, string key) =>
        Assert.Equal(key, OwnedFacilityView.TimerKey(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The second id is picked just for the expanded map of 1_regional; a null map counts as
    /// normal. For 2_city the text comes back uncut, comma included.
    /// </summary>
    [Theory]
    [InlineData("icon_a,icon_b", "1_regional", "expanded", "icon_b")]
    [InlineData("icon_a,icon_b", "1_regional", "normal", "icon_a")]
    [InlineData("icon_a,icon_b", "1_regional", null, "icon_a")]
    [InlineData("icon_a,icon_b", "2_city", "expanded", "icon_a,icon_b")]
    [InlineData("icon_a", "1_regional", "expanded", "icon_a")]
    public void Comma_ids_name_the_normal_and_the_expanded_map_of_the_home_airport(string id, string airport, string? map, string expected) =>
        Assert.Equal(expected, MapVariantIDs.Choose(id, airport, map));

    /// <summary>
    /// An id without the expected shape is its own kind, with rank 0.
    /// </summary>
    [Theory]
    [InlineData("facility_checkin_2", "checkin", 2)]
    [InlineData("facility_dutyfree_0", "dutyfree", 0)]
    [InlineData("odd", "odd", 0)]
    public void Facility_icons_are_drawn_by_kind_and_rank(string iconID, string kind, int rank)
    {
        Assert.Equal(kind, FacilityIconArt.KindOf(iconID));
        Assert.Equal(rank, FacilityIconArt.RankOf(iconID));
    }
}
