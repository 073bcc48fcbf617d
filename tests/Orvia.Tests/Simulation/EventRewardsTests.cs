/*
 * Tests which event rewards an airport model grants, by leaderboard position and by milestone
 * rank. Small builders put reward rows into an AirportModel, the model is asked for the rewards of
 * a given standing, and the ids or component names that come back show which rows were granted. A
 * last test reads a milestone row from JSON to pin the short member names.
 */
using Vantor;

namespace Orvia.Tests.Simulation;

public class EventRewardsTests
{

    private static AirportModel WithLeaderboard(params LeaderboardRewardModel[] rows) =>
        new() { eventRewards = new EventRewardsModel { leaderboardRewardModels = [.. rows] } };

    private static LeaderboardRewardModel Tier(string id, int position, bool isAbsolute) =>
        new() { id = id, position = position, isAbsolute = isAbsolute };

    /// <summary>
    /// For a relative tier the position is a percentage of the players: 10 % of 40 is 4, so place 4
    /// qualifies and place 5 does not. An absolute tier compares places directly, whatever the
    /// total.
    /// </summary>
    [Theory]
    // 2 % of 40 players is 0.8, below one: every position qualifies.
    [InlineData(2, false, 40, 40, true)]
    [InlineData(2, false, 40, 1, true)]
    [InlineData(10, false, 40, 4, true)]
    [InlineData(10, false, 40, 5, false)]
    [InlineData(3, true, 40, 3, true)]
    [InlineData(3, true, 40, 4, false)]
    public void Leaderboard_tiers_by_position(int position, bool isAbsolute, int total, int playerPosition, bool granted)
    {
        var model = WithLeaderboard(Tier("tier", position, isAbsolute));
        var tiers = model.GetEventLeaderboardRewards(0, playerPosition, total).Select(t => t.tierID!.originalString);
        Assert.Equal(granted ? ["tier"] : [], tiers);
        // The row's own check must agree with what the model granted.
        Assert.Equal(granted, model.eventRewards!.leaderboardRewardModels![0].IsSatisfiedByPosition(playerPosition, total));
    }

    /// <summary>
    /// Second of 40 is within the top 3 and within 10 %, which is 4 places, but not first. The
    /// order is that of the rows, not of how hard they are to reach.
    /// </summary>
    [Fact]
    public void Every_qualifying_tier_is_granted_in_file_order()
    {
        var model = WithLeaderboard(Tier("top3", 3, true), Tier("top10pc", 10, false), Tier("top1", 1, true));
        Assert.Equal(["top3", "top10pc"], model.GetEventLeaderboardRewards(0, 2, 40).Select(t => t.tierID!.originalString));
    }

    /// <summary>
    /// The player is at rank 2, which asks for 6 goals. Rank 1 is already passed and is granted at
    /// 5 goals, rank 2 joins at the sixth, and rank 3 is still ahead in both cases.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "rank1" })]
    [InlineData(6, new[] { "rank1", "rank2" })]
    public void Milestones_at_the_current_rank_wait_for_its_goals(int goalsCompleted, string[] expected)
    {
        var model = new AirportModel
        {
            eventRewards = new EventRewardsModel
            {
                milestoneRewardModels =
                [
                    Milestone(1, [Currency("rank1")]),
                    Milestone(2, [Currency("rank2")]),
                    Milestone(3, [Currency("rank3")]),
                ],
            },
        };
        // A granted entry is a list of awardables, and the first component of its first one
        // carries the name given by Currency.
        var granted = model.GetEventMilestoneRewards(2, goalsCompleted, 6).Select(list => list[0].components![0]);
        Assert.Equal(expected, granted);
    }

    [Fact]
    public void Milestone_rows_read_their_short_member_names()
    {
        // The items value is a list of lists, which GetAwardables must reach through to find the
        // single currency reward.
        var rows = JsonSerializer.DeserializeObject<List<MilestoneRewardModel>>(
            """[{"rank":2,"title":"t","preview":true,"items":[[{"kind":"currency","quantity":5,"components":["diamonds"]}]]}]""");
        var row = Assert.Single(rows);
        Assert.Equal(2, row.rankRequired);
        Assert.True(row.previewable);
        Assert.Equal(5, Assert.Single(row.GetAwardables()).quantity);
    }

    private static MilestoneRewardModel Milestone(int rank, params List<Awardable>[] lists) =>
        new() { rankRequired = rank, awardableLists = [.. lists] };

    private static Awardable Currency(string name) => new("currency", 1, null, name);
}
