/*
 * Checks the path from claimed goals to a new airport rank. StartRankUpIfReady tests the
 * conditions, lets the airport advance and sends MESSAGE_CORE_RANK_UP; RankUp then makes the move
 * and pays the rewards, and returns false when no rank-up has been started. At the last rank a
 * joined live event gets a final milestone message instead. Outcomes are read from the fixture's
 * recorded grants and sent messages.
 */
using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public class RankUpTests : GoalFixture
{
    /// <summary>An airport of three ranks whose rank-up is due once the rank's goals are claimed.</summary>
    private AirportController ReadyAirport(int required = 2, int claims = 2, int goalCount = 12)
    {
        // Rank takes the number of claims required, then how many goals may be active at once,
        // then the rewards.
        var airport = Airport(goalCount, Rank(required, 3, Gift("rank0")), Rank(3, 2, Gift("rank1")), Rank(0, 1));
        airport.readyToRankUp = true;
        // Claims whatever goal is in the first slot, so the loop follows the list as it changes.
        for (var i = 0; i < claims; i++) CompleteAndClaim(airport, airport.activeGoals[0]!.index);
        // Forgets grants recorded while claiming, so that a test sees only those of the rank-up.
        Grants.Clear();
        return airport;
    }

    /// <summary>
    /// The carry-over is claimed minus required: 7 - 5 = 2, 5 - 5 = 0 and 3 - 0 = 3.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(0, 3, 3)]
    public void ClaimsBeyondTheRankRequirementCarryOver(int required, int claimed, int expected)
    {
        var airport = ReadyAirport(required, claimed);
        airport.StartRankUpIfReady();

        Assert.True(airport.RankUp());

        Assert.Equal(1, airport.rank);
        Assert.Equal(expected, airport.goalsCompleted);
    }

    [Fact]
    public void ARankUpPaysTheLeftRanksRewardsAndStartsGoalsUnderTheNewLimit()
    {
        var airport = ReadyAirport();
        airport.StartRankUpIfReady();
        Assert.Single(Sent(AirportController.MESSAGE_CORE_RANK_UP));

        Assert.True(airport.RankUp());

        var grant = Assert.Single(Grants);
        Assert.Equal("rank0", Assert.Single(grant.Items).components![0]);
        Assert.Equal("rankUp", grant.Reason);
        // The source names the rank reached, 1, although the reward belongs to the rank left,
        // rank0.
        Assert.Equal("test_airport.1", grant.Source);
        Assert.Equal(1, GameState.current.numberRankUpsCompleted);
        Assert.Equal(grant.Items, (List<Awardable>)Assert.Single(Sent(AirportController.MESSAGE_AIRPORT_RANK_INCREASED))[AirportController.PARAM_REWARDS]!);
        // After the move this already describes the following rank-up. The permission to advance
        // is used up, so a second RankUp fails until another start succeeds.
        Assert.Equal("rank1", Assert.Single(airport.rankUpRewards).components![0]);
        Assert.False(airport.canAdvanceRank);
        Assert.False(airport.RankUp());
    }

    [Fact]
    public void TheNewRanksLimitAppliesAfterTheRankUp()
    {
        var airport = Airport(12, Rank(0, 1), Rank(3, 3));
        airport.readyToRankUp = true;
        Assert.Single(airport.activeGoals);

        airport.StartRankUpIfReady();
        airport.RankUp();

        Assert.Equal(3, airport.activeGoals.Count);
    }

    [Fact]
    public void TheShownRankRewardsAreTheOnesGranted()
    {
        var airport = Airport(3, Rank(0, 1, new Awardable(TestBundleHandler.Kind, 1), Gift("a", 2)), Rank(0, 1));
        airport.readyToRankUp = true;

        // Read before the rank-up, because afterwards the property shows the next rank's rewards.
        var shown = airport.rankUpRewards;
        airport.StartRankUpIfReady();
        airport.RankUp();

        // The bundle of 1 expands into one a and one b, and the separate gift of two a is merged
        // in: a = 1 + 2 = 3, b = 1.
        Assert.Equal([("a", 3.0), ("b", 1.0)], shown.Select(r => (r.components![0]!, r.quantity)));
        Assert.Equal(shown, Assert.Single(Grants).Items);
    }

    public enum Blocker { none, notEnoughGoals, mainScreenNotUp, rankUpLocked, maxRank }

    [Theory]
    [InlineData(Blocker.none, true)]
    [InlineData(Blocker.notEnoughGoals, false)]
    [InlineData(Blocker.mainScreenNotUp, false)]
    [InlineData(Blocker.rankUpLocked, false)]
    [InlineData(Blocker.maxRank, false)]
    public void ARankUpStartsOnlyWhenEveryConditionHolds(Blocker blocker, bool starts)
    {
        // Begins with an airport that could rank up, so each blocker below is the one thing that
        // stops it.
        var airport = ReadyAirport();
        switch (blocker)
        {
            case Blocker.notEnoughGoals: airport.goalsCompleted = 1; break;
            case Blocker.mainScreenNotUp: airport.readyToRankUp = false; break;
            case Blocker.rankUpLocked: Content.TemporarilyLockContent(AirportController.CONTENT_LOCK_RANK_UP); break;
            // Rank 2 is the last of three. The raised claim count rules out a shortage of goals as
            // the reason.
            case Blocker.maxRank: airport.rank = 2; airport.goalsCompleted = 5; break;
        }

        airport.StartRankUpIfReady();

        Assert.Equal(starts, airport.canAdvanceRank);
        Assert.Equal(starts ? 1 : 0, Sent(AirportController.MESSAGE_CORE_RANK_UP).Count());
        // RankUp is called only in the blocked cases, thanks to the short circuit, and must refuse
        // there.
        Assert.False(!starts && airport.RankUp());
    }

    [Fact]
    public void AStartedRankUpIsAnnouncedOnceButAgainAfterTheNextLoad()
    {
        var airport = ReadyAirport();
        airport.StartRankUpIfReady();
        airport.StartRankUpIfReady();
        Assert.Single(Sent(AirportController.MESSAGE_CORE_RANK_UP));

        var loaded = JsonSerializer.DeserializeObject<AirportController>(JsonSerializer.SerializeObject(airport));
        loaded.model = airport.model;
        loaded.InitializeGoals();
        loaded.StartRankUpIfReady();
        // The loaded airport has not been marked ready yet, so the call above sent nothing and the
        // count still comes from before the save.
        Assert.Single(Sent(AirportController.MESSAGE_CORE_RANK_UP));

        loaded.readyToRankUp = true;
        loaded.StartRankUpIfReady();
        // Once marked ready, the airport announces again, so a rank-up left unperformed before a
        // save is still offered after it.
        Assert.Equal(2, Sent(AirportController.MESSAGE_CORE_RANK_UP).Count());
    }

    [Fact]
    public void AnObserverMayPerformTheRankUpAsSoonAsItIsAnnounced()
    {
        var airport = ReadyAirport();
        var performed = false;
        // The observer runs inside StartRankUpIfReady, so the airport must be able to advance
        // before the message goes out. If it were allowed only after sending, RankUp would return
        // false here.
        Messenger.RegisterObserver(AirportController.MESSAGE_CORE_RANK_UP, this, () => performed = airport.RankUp());

        airport.StartRankUpIfReady();

        Assert.True(performed);
        Assert.Equal(1, airport.rank);
    }

    [Fact]
    public void TheShopUnlocksAtItsRankOnceAndRestocksTheRotatingShop()
    {
        var restocks = 0;
        var time = Scope.Add<TimeSystem>();
        time.AddTimeProvider(new FixedTimeProvider { currentTime = new DateTime(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc) });
        time.ChangeProvider(FixedTimeProvider.NAME);
        Messenger.RegisterObserver(RotationalCardClock.MESSAGE_ROTATIONAL_CARDS_RESTOCKED, this, () => restocks++);
        var airport = Airport(20, Rank(0, 1), Rank(0, 1), Rank(0, 1), Rank(0, 1), Rank(0, 1));
        airport.model!.orphanData = JsonSerializer.DeserializeObject<SmartDictionary>("""{"shopUnlockRank": 3}""");
        airport.readyToRankUp = true;
        var unlockedAt = new List<int>();

        for (var i = 0; i < 4; i++)
        {
            airport.StartRankUpIfReady();
            airport.RankUp();
            // Records only the first rank at which the shop is seen unlocked.
            if (airport.hasUnlockedShop && unlockedAt.Count == 0) unlockedAt.Add(airport.rank);
        }

        // Four moves take the airport from 0 to 4. The shop opens on the third, and the move to 4
        // must not restock it again.
        Assert.Equal(4, airport.rank);
        Assert.Equal([3], unlockedAt);
        Assert.Equal(1, restocks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFinalMilestoneFiresOnceAndOnlyAtAnAirportWhoseLiveEventThePlayerJoined(bool joined)
    {
        var airport = ReadyAirport();
        // Puts the airport at its last rank, which requires no claims.
        airport.rank = 2;
        GameState.current.airports[airport.id!] = airport;
        GameState.current.currentAirport = airport;
        // An event at another airport never counts for this one.
        GameState.current.participatingEvents["elsewhere"] = new EventObject { EventID = "elsewhere", Data = new OrviaEventData { airportID = "other" } };
        if (joined) GameState.current.participatingEvents["here"] = new EventObject { EventID = "here", Data = new OrviaEventData { airportID = airport.id } };

        airport.StartRankUpIfReady();
        // The repeated call must not send the milestone a second time.
        airport.StartRankUpIfReady();

        Assert.Equal(joined ? 1 : 0, Sent(AirportController.MESSAGE_FINAL_MILESTONE_GOAL_RANK_UP).Count());
        Assert.Equal(joined, airport.finishedFinalMilestoneGoals);
        Assert.Empty(Sent(AirportController.MESSAGE_CORE_RANK_UP));
        // The milestone leads to no further rank, so RankUp still refuses.
        Assert.False(airport.RankUp());
    }

    [Fact]
    public void AnAirportWithoutAnEventHasNoFinalMilestone()
    {
        var airport = ReadyAirport();
        airport.rank = 2;

        airport.StartRankUpIfReady();

        Assert.Empty(Sent(AirportController.MESSAGE_FINAL_MILESTONE_GOAL_RANK_UP));
        Assert.False(airport.finishedFinalMilestoneGoals);
    }
}
