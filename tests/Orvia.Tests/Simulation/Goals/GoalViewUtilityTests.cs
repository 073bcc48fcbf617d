/*
 * Checks how GoalViewUtility breaks a facility or aircraft rank goal into the smaller steps shown
 * to the player. Goal builds a goal with a single sub-goal and Infer turns it into view infos;
 * both register what they make for disposal. Ids and label texts come from the game's content, so
 * a change there can fail these tests, while prices and condition counts are read from the model
 * and follow it.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

/// <summary>The steps behind facility and aircraft goals, read from the shipped home airport.</summary>
public sealed class GoalViewUtilityTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly List<IDisposable> made = [];

    public void Dispose()
    {
        // Goals and infos go first, while the game they were built against still exists.
        foreach (var item in made) item.Dispose();
        game.Dispose();
    }

    private AirportController Airport => game.Airport;

    /// <summary>
    /// The target is written in the invariant culture, so its text does not vary with the machine's
    /// locale. The id comes back as goalID on the inferred infos.
    /// </summary>
    private GoalController Goal(string lhsType, string lhsArguments, double target, string id = "test_goal")
    {
        var goal = new GoalController(new GoalModel
        {
            id = id,
            shortDescriptionKey = "1_regional/goal/buy_islander/short",
            subGoals = [new SubGoalModel { lhsType = lhsType, lhsArguments = lhsArguments, rhsType = "Constant", rhsArguments = target.ToString(System.Globalization.CultureInfo.InvariantCulture), comparison = MathComparisonOperator.greaterThanEquals }],
        }, 0);
        made.Add(goal);
        return goal;
    }

    /// <summary>
    /// Use only for goals expected to yield steps: a null result would make AddRange throw. Tests
    /// that expect null call GetInferredGoals directly.
    /// </summary>
    private List<GoalViewInfo> Infer(GoalController goal)
    {
        var infos = GoalViewUtility.GetInferredGoals(goal)!;
        made.AddRange(infos);
        return infos;
    }

    private FacilityModel Facility(string id) => Airport.GetFacilityModel(id)!;

    [Fact]
    public void An_open_facilitys_rank_goal_lists_max_out_cash_components_and_staff_in_that_order()
    {
        var checkin = Facility("checkin@1_regional");
        // Replaces the facility's own component list with one requirement by level and one by
        // rank, so that both kinds of component step appear in a known order.
        checkin.componentFacilities =
        [
            new ComponentFacilityRequirement { facilityID = "security@1_regional", level = 10 },
            new ComponentFacilityRequirement { facilityID = "baggage@1_regional", rank = 2 },
        ];

        var infos = Infer(Goal("FacilityRank", "facility=checkin@1_regional", 3));

        // The first and third steps share a type and differ in whose level they ask for:
        // check-in's own, then that of the security component.
        Assert.Equal(
            [InferredGoalRequirementType.FacilityLevel, InferredGoalRequirementType.FacilityCashRequired, InferredGoalRequirementType.FacilityLevel,
             InferredGoalRequirementType.FacilityRank, InferredGoalRequirementType.FacilityStaffRequired],
            infos.Select(i => i.requirementType));
        Assert.Equal("Max out every desk at Check-in Desks", infos[0].label);
        Assert.Equal("Have 10 lanes at Security Lanes", infos[2].label);
        Assert.Equal("Upgrade Baggage Belts to rank 2", infos[3].label);
        Assert.IsType<WorkerModel>(infos[4].arguments[GoalViewInfo.ARG_STAFF]);
        Assert.Equal(InferredGoalRequirementType.FacilityStaffRequired, infos[4].requirementType);
        Assert.All(infos, i => Assert.Equal("test_goal", i.goalID!.originalString));
    }

    [Fact]
    public void A_facility_not_open_yet_has_no_level_step_and_a_staff_rank_of_zero_reads_as_hiring()
    {
        var infos = Infer(Goal("FacilityRank", "facility=security@1_regional", 3));

        // Compared with an open facility, the max-out step is missing and the list starts with the
        // cash.
        Assert.Equal([InferredGoalRequirementType.FacilityCashRequired, InferredGoalRequirementType.FacilityStaffRequired], infos.Select(i => i.requirementType));
        Assert.StartsWith("Hire ", infos[1].label);
        Assert.False(infos[1].numberCondition.isSatisfied);
    }

    [Theory]
    [InlineData("FacilityLevel", "facility=checkin@1_regional")]
    [InlineData("EarnCurrency", "currency=cash")]
    public void Other_goals_are_not_inferred(string lhsType, string lhsArguments)
    {
        // Null, not an empty list, marks a goal without inferred steps, and HasInferrableSubGoals
        // has to agree with it.
        Assert.Null(GoalViewUtility.GetInferredGoals(Goal(lhsType, lhsArguments, 10)));
        Assert.False(GoalViewUtility.HasInferrableSubGoals(Goal(lhsType, lhsArguments, 10)));
    }

    [Fact]
    public void A_goal_with_two_sub_goals_is_not_inferred()
    {
        // Both sub-goals are of the type that is inferred when it stands alone, so their number is
        // what rules this goal out.
        var goal = new GoalController(new GoalModel
        {
            id = "two",
            subGoals =
            [
                new SubGoalModel { lhsType = "FacilityRank", lhsArguments = "facility=checkin@1_regional", rhsType = "Constant", rhsArguments = "2" },
                new SubGoalModel { lhsType = "FacilityRank", lhsArguments = "facility=security@1_regional", rhsType = "Constant", rhsArguments = "1" },
            ],
        }, 0);
        made.Add(goal);

        Assert.Null(GoalViewUtility.GetInferredGoals(goal));
    }

    [Fact]
    public void An_aircraft_rank_goal_lists_its_price_the_rank_and_the_ranks_own_conditions()
    {
        var islander = Airport.model!.aircraftModels!.Single(a => a.id == "islander");
        // The goal's target counts ranks from one and the list counts from zero, so target 2 is
        // described by ranks[1].
        var row = islander.ranks[1];
        var goal = Goal("AircraftRank", "aircraft=islander", 2);

        var infos = Infer(goal);

        Assert.Equal(InferredGoalRequirementType.AircraftCashRequired, infos[0].requirementType);
        Assert.Equal(InferredGoalRequirementType.AircraftRankRequired, infos[1].requirementType);
        // The price and the rank take the first two places; the rest must match the row's
        // conditions in number.
        Assert.Equal(row.conditionInits.Count, infos.Count - 2);
        Assert.Equal(row.cost!.currencyAmount, infos[0].numberCondition.rhs!.value);
        Assert.Contains(infos.Skip(2), i => i.requirementType == InferredGoalRequirementType.AirportRank);
    }

    [Fact]
    public void An_airport_rank_condition_names_the_rank_as_shown_and_holds_at_the_rank_counted_from_zero()
    {
        var condition = new AircraftConditionModel
        {
            lhsType = "AirportRank", lhsArguments = "airport=1_regional", rhsType = "Constant", rhsArguments = "4",
            descLocalizationKey = "1_regional/aircraft_requirement/airport_rank_4",
        };

        var info = GoalViewUtility.GetAircraftAirportRankRequiredInfo(condition, Goal("AircraftRank", "aircraft=islander", 2));
        made.Add(info);

        // The argument 4 counts from zero. The label shows it as 4 + 1 = 5, while the condition
        // goes on comparing against 4.
        Assert.Equal("Reach airport rank 5", info.label);
        Assert.Equal(4, info.numberCondition.rhs!.value);
    }

    [Fact]
    public void A_completed_aircraft_goal_needs_no_more_cash_but_still_shows_the_price()
    {
        var islander = Airport.model!.aircraftModels!.Single(a => a.id == "islander");
        var goal = Goal("AircraftRank", "aircraft=islander", 1);
        // Set by hand, without any cash being spent, so the flag alone brings the required amount
        // down to 0.
        goal.completed = true;

        var info = GoalViewUtility.GetCashRequiredForAircraftRankUp(islander, goal)!;
        made.Add(info);

        Assert.Equal(0, info.numberCondition.rhs!.value);
        Assert.True(info.numberCondition.isSatisfied);
        // The label keeps the price of ranks[0], the row for target 1, shortened through the same
        // key as the cost view. Label and condition therefore carry different amounts here.
        Assert.Contains(LocalizationSystem.localizer.Localize(Frontend.OrviaCostUIView.ShortenNumberKey,
            new ShortNumberReplacer { { "number", islander.ranks[0].cost!.currencyAmount } }), info.label);
    }

    /// <summary>
    /// The facility entry is found even when another entry follows it. A query without one, or a
    /// null query, gives an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData("facility=checkin@1_regional&x=1", "checkin@1_regional")]
    [InlineData("aircraft=islander", "")]
    [InlineData(null, "")]
    public void The_facility_id_is_read_from_the_query(string? query, string expected) =>
        Assert.Equal(expected, GoalViewUtility.GetFacilityID(query));
}
