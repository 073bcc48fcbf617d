/*
 * Builds the requirement rows for a facility's next rank through MapUtils and checks their kind,
 * order, values and arguments. The facility models come from a running game, while the small Item
 * class supplies the level and the unlocked state, so a test can ask about a state the game is not
 * in. Rows are disposable: the ones a test receives are gathered in one list, which Dispose
 * empties out before it closes the log and the game.
 */
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Map;

/// <summary>The next-rank requirement rows that the map's popup shows, read from the shipped home airport.</summary>
public sealed class MapUtilsTests : IDisposable
{
    private readonly PlayingGame game = new();
    private readonly List<IDisposable> made = [];
    private readonly LogCapture log = new();

    public void Dispose()
    {
        foreach (var item in made) item.Dispose();
        log.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The level and the unlocked flag are fixed by the test and need not agree with the facility's
    /// controller in the game.
    /// </summary>
    private sealed class Item(FacilityModel model, int level, bool unlocked) : IFacilityRankUpItem
    {
        public FacilityModel model { get; } = model;

        public int CurrentLevel { get; } = level;

        public string GetItemID() => model.id!.originalString;

        /// <summary>
        /// The parameter hides the constructor's level, so the price follows the level asked about:
        /// level 0 costs 1000, level 1 costs 2000.
        /// </summary>
        public double GetLevelCost(int level) => 1000 * (level + 1);

        public bool IsEnabled() => true;

        public bool Unlocked() => unlocked;
    }

    /// <summary>
    /// Registers the rows for disposal before a test can assert on them, so a failing assertion
    /// does not leave them undisposed.
    /// </summary>
    private List<GoalViewInfo> Rows(IFacilityRankUpItem item)
    {
        var rows = MapUtils.RequerimentsFacilityRank(item);
        made.AddRange(rows);
        return rows;
    }

    private FacilityModel Facility(string id) => game.Airport.GetFacilityModel(id)!;

    [Fact]
    public void AFacilityNotOpenedGetsCashAndStaffButNoLevelRow()
    {
        var security = Facility("security@1_regional");

        var rows = Rows(new Item(security, 0, unlocked: false));

        // Cash comes first here because a closed facility has no level row ahead of it. The
        // expected 1000 below is Item's price for level 0.
        Assert.Equal(InferredGoalRequirementType.FacilityCashRequired, rows[0].requirementType);
        Assert.DoesNotContain(rows, r => r.requirementType == InferredGoalRequirementType.FacilityLevel);
        Assert.Equal(1000, rows[0].numberCondition.rhs!.value);
        Assert.All(rows, r => Assert.Equal(security.id, r.goalID));
    }

    [Fact]
    public void AnOpenedFacilityListsLevelThenCashThenItsComponents()
    {
        var checkin = Facility("checkin@1_regional");
        // One component asks for level 0 and the other names a facility not yet opened, the two
        // cases that must add nothing to the list.
        checkin.componentFacilities =
        [
            new ComponentFacilityRequirement { facilityID = "checkin@1_regional", level = 0 },
            new ComponentFacilityRequirement { facilityID = "security@1_regional", level = 4 },
        ];
        var producer = game.Airport.GetFacilityController(checkin.id)!;

        var rows = Rows(new Item(checkin, producer.rank, unlocked: true));

        Assert.Equal(InferredGoalRequirementType.FacilityLevel, rows[0].requirementType);
        // The level asked for is the maximum level of the rank the producer holds now, so its
        // levels must be full before it can rank up.
        Assert.Equal(checkin.ranks[producer.rank].maximumLevel, rows[0].numberCondition.rhs!.value);
        Assert.Equal(InferredGoalRequirementType.FacilityCashRequired, rows[1].requirementType);
        // Level 0 and unopened components give no row.
        Assert.Equal(2, rows.Count(r => r.requirementType is InferredGoalRequirementType.FacilityLevel or InferredGoalRequirementType.FacilityCashRequired));
    }

    [Fact]
    public void TheStaffRowOfAFacilityAtItsLastRankIsSkippedAndLogged()
    {
        var checkin = Facility("checkin@1_regional");

        // Ranks are counted from 0, so Count - 1 is the last one. The method answers null and logs
        // a warning instead of throwing, and there is no row to dispose.
        var row = MapUtils.GetStaffRequiredForFacilityRankUp(new Item(checkin, checkin.ranks.Count - 1, unlocked: true));

        Assert.Null(row);
        Assert.True(log.Contains("[MapUtils] facility checkin@1_regional has no rank row", LogLevel.Warning));
    }

    [Fact]
    public void AStaffRowOfRankZeroReadsAsHiringAndNeedsRankOne()
    {
        var security = Facility("security@1_regional");
        // The rank is searched for by its content, so the test does not depend on where the
        // shipped data places it; FindIndex gives -1 when there is none.
        var rank = security.ranks.FindIndex(r => !HashedString.IsNullOrEmpty(r.requiredStaff) && r.requiredStaffRank == 0);
        Assert.True(rank >= 0, "the shipped airport has a facility rank that hires its staff");

        var row = MapUtils.GetStaffRequiredForFacilityRankUp(new Item(security, rank, unlocked: false))!;
        // This row comes straight from MapUtils and not through Rows, so it has to be added for
        // disposal by hand.
        made.Add(row);

        Assert.StartsWith("Hire ", row.label);
        // The data says staff rank 0, yet the condition compares with 1: a worker not yet hired
        // must reach the first rank.
        Assert.Equal(1, row.numberCondition.rhs!.value);
        Assert.IsType<WorkerModel>(row.arguments[GoalViewInfo.ARG_STAFF]);
    }
}
