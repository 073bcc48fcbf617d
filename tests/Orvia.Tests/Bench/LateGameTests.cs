using Orvia.Benchmarks.Game;
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;
using Vantor.Guidance;

namespace Orvia.Tests.Bench;

/// <summary>
/// The benchmarks' late game must be the game a player at the top rank has, or its figures measure a
/// screen no such player sees: the last rank's goals on the belt, the tutorial over, cosmetics bought and
/// a wallet that play can reach.
/// </summary>
public sealed class LateGameTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly LateGame.Built built;

    public LateGameTests() => built = LateGame.Build(game.Airport);

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_airport_is_at_its_last_rank_with_that_ranks_goals_started()
    {
        var airport = game.Airport;
        Assert.True(airport.isMaxRank);
        Assert.Equal(airport.model!.ranks!.Count, built.Rank);
        Assert.True(GameState.current.numberRankUpsCompleted >= airport.model.ranks.Count - 1, "the ranks were set, not climbed");
        // The earlier ranks' goals were claimed on the way: none of the first rank's is still on the belt.
        var firstRankGoals = airport.model.ranks[0].maximumActiveGoals;
        Assert.All(airport.foregroundGoals, goal => Assert.True(goal.index >= firstRankGoals, $"goal {goal.index} is a first-rank goal"));
        Assert.NotEmpty(airport.foregroundGoals);
    }

    [Fact]
    public void The_top_ranks_goal_count_asks_for_the_goals_it_has_left()
    {
        // The rank bar reads "claimed/asked": at the top rank it asks for the goals that keep going there,
        // not none ("0/0 goals" beside four goals on the belt).
        var airport = game.Airport;
        var left = airport.goals.Count(goal => goal is not null) + airport.model!.goals!.Count - airport.nextGoalIndex;
        Assert.Equal(left, airport.rankModel!.minimumNonStoryGoals);
    }

    [Theory]
    [InlineData("tutorial/core")]
    [InlineData("tutorial/options")]
    public void The_content_the_tutorial_and_ranks_hand_over_is_open(string contentID) =>
        Assert.True(LockedContentSystem.instance!.IsContentUnlocked(contentID), contentID);

    [Fact]
    public void The_guidance_has_nothing_left_to_point_at()
    {
        var guidance = GuidanceSystem.instance!;
        Assert.NotEmpty(guidance.Targets);
        Assert.All(guidance.Targets, target => Assert.True(guidance.IsTargetComplete(target.id), $"{target.id} is not done"));
    }

    [Fact]
    public void Everything_the_rank_allows_is_owned_at_its_top()
    {
        Assert.True(built.Cosmetics > 0, "no cosmetic's content opened");
        // Bought up to the content: the next rank of each, if any, is still locked, so the map offers none.
        Assert.All(game.Airport.model!.cosmetics!, cosmetic =>
            Assert.False(cosmetic.Enabled(game.Airport.CosmeticCurrentRank(cosmetic)), $"{cosmetic.id} has an open rank left to buy"));
        Assert.Equal(built.AircraftModels, built.Aircraft);
        // A facility's last ranks ask for staff cards: every facility reaches them.
        Assert.All(game.Airport.facilities, facility =>
            Assert.True(facility.isMaxRank && facility.level == facility.maxLevel, $"{facility.id} at rank {facility.rank}, level {facility.level} of {facility.maxLevel}"));
    }

    [Fact]
    public void No_card_the_player_holds_is_marked_new()
    {
        Assert.Empty(game.Airport.unseenStaff);
        Assert.All(game.Airport.aircrafts.generators, aircraft => Assert.Equal(0, aircraft.UnseenVariantCount()));
    }

    [Theory]
    [InlineData(AirportCurrency.cash)]
    [InlineData(AirportCurrency.upgrade)]
    [InlineData(AirportCurrency.customer)]
    [InlineData(AirportCurrency.point)]
    public void The_wallet_holds_what_play_earns_not_the_builds_top_ups(AirportCurrency currency)
    {
        var amount = GameState.current.GetCurrency(currency);
        // Cash is what the late game spends on its screens: some is left.
        Assert.InRange(amount, currency == AirportCurrency.cash ? double.Epsilon : 0, 1e30);
    }
}
