using Vantor;

namespace Orvia.Tests.Simulation.Goals;

public class GoalEstimateTests : GoalEstimateFixture
{
    [Theory]
    // 3 levels from level 1 to 4 at 10 each; none when already there.
    [InlineData("FacilityLevel", "facility=a@test", 4, 30.0)]
    // Already met: nothing left to estimate.
    [InlineData("FacilityLevel", "facility=a@test", 1, null)]
    [InlineData("FacilityLevelUp", "facility=a@test", 2, 20.0)]
    // Ranks count from 1: an open facility at its first rank pays rows 1 and 2 to reach the third.
    [InlineData("FacilityRank", "facility=a@test", 3, 800.0)]
    // A closed facility pays its opening price as the first rank.
    [InlineData("FacilityRank", "facility=b@test", 1, 50.0)]
    [InlineData("FacilityRankUp", "facility=a@test", 1, 300.0)]
    [InlineData("FacilityRank", "facility=unknown@test", 2, 0.0)]
    // Only cash-priced cosmetic ranks count; a single-row cosmetic repeats its row.
    [InlineData("CosmeticRank", "cosmetic=statue@test", 3, 100.0)]
    [InlineData("CosmeticRank", "cosmetic=fountain@test", 3, 75.0)]
    // The aircraft is bought as its first rank.
    [InlineData("AircraftRank", "aircraft=plane", 2, 300.0)]
    [InlineData("Currency", "cash", 1000, 1000.0)]
    [InlineData("Currency", "customer", 1000, null)]
    // What is still to earn on top of what is held: 500 to earn, 120 held.
    [InlineData("EarnCurrency", "currency=cash", 500, 620.0)]
    [InlineData("EarnCurrency", "currency=customer", 500, null)]
    [InlineData("FacilityLevel", "", 4, null)]
    [InlineData("AirportRank", "", 2, null)]
    public void CashStillNeededFollowsTheKindOfGoal(string lhsType, string lhsArguments, double target, double? expected)
    {
        Give("cash", 120);

        Assert.Equal(expected, GoalUtility.EstimateCashToCompleteGoal(Goal(Sub(lhsType, lhsArguments, target))));
    }

    [Fact]
    public void AnOwnedAircraftPaysOnlyTheRanksItLacks()
    {
        Fly(1).rawRank = 0;

        // Held at the first rank: only row 1 (200) stands between it and the second.
        Assert.Equal(200, GoalUtility.GetCashToAircraftRank("plane", 2));
        Assert.Equal(0, GoalUtility.GetCashToAircraftRank("plane", 1));
    }

    [Fact]
    public void TheNextRankOfAnOpenFacilityIsPricedByItsNextRow()
    {
        Assert.Equal(300, GoalUtility.GetCashToRankUpFacility(A));
        Assert.Equal(0, GoalUtility.GetCashToRankUpFacility(B));
    }

    [Theory]
    [InlineData(MathComparisonOperator.lessThan)]
    [InlineData(MathComparisonOperator.notEquals)]
    public void ConditionsThatAreNotReachedByGrowingAreNotEstimated(MathComparisonOperator comparison)
    {
        var goal = Goal(Sub("Currency", "cash", 1000, comparison));

        Assert.Null(GoalUtility.EstimateCashToCompleteGoal(goal));
        Assert.Null(GoalUtility.EstimateTimeToCompleteGoal(goal));
    }

    [Fact]
    public void GoalsOfSeveralSubGoalsOrAlreadyMetHaveNoEstimate()
    {
        Give("cash", 2000);
        var several = Goal(Sub("Currency", "cash", 1000), Sub("Currency", "cash", 5000));
        var met = Goal(Sub("Currency", "cash", 1000));

        Assert.Null(GoalUtility.EstimateCashToCompleteGoal(several));
        Assert.Null(GoalUtility.EstimateTimeToCompleteGoal(several));
        Assert.Null(GoalUtility.EstimateCashToCompleteGoal(met));
        Assert.Equal(TimeSpan.Zero, GoalUtility.CalculateTimeToHaveCash(1000));
    }

    public static TheoryData<string, double, double, double, double, double?> CashTimes => new()
    {
        // automated rate a second, manual payout, seconds until it pays, cash still needed, expected seconds
        { "automated only", 5, 0, 0, 40, 8 },
        { "a manual cycle that covers it", 0, 50, 10, 40, 10 },
        { "a manual cycle that falls short", 0, 50, 10, 80, null },
        // 50 automated plus the manual 50 by the tenth second; automation alone would need 16.
        { "automation finishing after a manual payout", 5, 50, 10, 80, 10 },
        // The payout alone covers it at the tenth second; never sooner than the cycle that pays.
        { "a manual payout beside slow automation", 2, 50, 10, 40, 10 },
        { "nothing produces", 0, 0, 0, 40, null },
    };

    [Theory]
    [MemberData(nameof(CashTimes))]
    public void TimeToEarnCashCountsAutomationAndRunningManualCycles(string _, double automatedRate, double manualPayout, double manualRemaining, double needed, double? expectedSeconds)
    {
        if (automatedRate > 0) Produce(A, automatedRate * 10, 10, 0, automated: true);
        if (manualPayout > 0)
        {
            Give("cash", 50);
            Assert.NotNull(Airport.OpenFacility(B));
            Produce(B, manualPayout, 12, 12 - manualRemaining, automated: false);
        }
        Give("cash", 60);

        var time = GoalUtility.EstimateTimeToCompleteGoal(Goal(Sub("Currency", "cash", 60 + needed)));

        Assert.Equal(expectedSeconds, time?.TotalSeconds);
    }

    [Theory]
    // 1,000 to hold with 400 held, or 600 still to earn, at 2 customers a second.
    [InlineData("Currency", "customer", 1000)]
    [InlineData("EarnCurrency", "currency=customer", 600)]
    [InlineData("EarnCurrency", "aircraft=plane", 600)]
    public void TimeToGainCustomersComesFromTheAircraftRate(string lhsType, string lhsArguments, double target)
    {
        Fly(2);
        Give("customer", 400);

        Assert.Equal(TimeSpan.FromSeconds(300), GoalUtility.EstimateTimeToCompleteGoal(Goal(Sub(lhsType, lhsArguments, target))));
    }

    [Fact]
    public void TimeToEarnWithAFacilityNamedCountsOnlyItsWholeCycles()
    {
        Produce(A, 10, 4, 1, automated: true);
        var goal = Goal(Sub("EarnCurrency", "facility=a@test", 25));

        // Three cycles of 10: the current one ends in 3 s, then two more of 4 s.
        Assert.Equal(TimeSpan.FromSeconds(11), GoalUtility.EstimateTimeToCompleteGoal(goal));
    }

    [Fact]
    public void CompletionDateTakesTheEstimate()
    {
        Produce(A, 50, 10, 0, automated: true);
        var goal = Goal(Sub("Currency", "cash", 40));

        goal.RecalculateCompletionDate();

        Assert.Equal(TimeSpan.FromSeconds(8), goal.estimatedTimeToComplete);
    }

    [Fact]
    public void CritsRaiseTheExpectedRate()
    {
        Produce(A, 50, 10, 0, automated: true);
        var facility = Facility(A);
        facility.baseCriticalChance = 0.5;
        facility.baseCriticalMultiplier = 3;

        // 5 a second on average doubles: half the cycles pay three times.
        Assert.Equal(TimeSpan.FromSeconds(4), GoalUtility.CalculateTimeToEarnCash(40, null));
    }
}
