using Engine.Device;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Simulation.Goals;

/// <summary>
/// A running airport with a loaded save: facility "a" open at level 1 of 10 with ranks priced 0,
/// 300 and 500; facility "b" closed, priced 50 then 70; every level costs 10 cash. Goals of one
/// sub-goal are built from a left number and a constant target.
/// </summary>
public class GoalEstimateFixture : AirportFixture
{
    protected const string A = "a@test";
    protected const string B = "b@test";

    private readonly bool previousRunning = ApplicationInfo.IsRunning;

    protected GoalEstimateFixture()
    {
        // Bare currency names then mean the current airport's, as in the running game.
        ApplicationInfo.IsRunning = true;
        var save = Scope.Add<SaveSystem>();
        save.shouldLoadOnStart = false;
        save.systemStatus = SystemStatus.ready;
        save.Load();
        Content.UnlockContent(AirportController.CONTENT_LOCK_GOALS);

        ModelData = Model(
            Facility("a", 1, Rank(maximumLevel: 10), Rank(maximumLevel: 10, price: 300), Rank(maximumLevel: 10, price: 500)),
            Facility("b", 0, Rank(price: 50), Rank(price: 70)));
        ModelData.aircraftModels = [Plane()];
        ModelData.cosmetics = [Cosmetic("statue", ("cash", 40), ("gems", 5), ("cash", 60)), Cosmetic("fountain", ("cash", 25))];
        Airport = Play(ModelData);
        Facility(A).isRunning = false;
    }

    protected AirportModel ModelData { get; }

    public override void Dispose()
    {
        ApplicationInfo.IsRunning = previousRunning;
        base.Dispose();
    }

    protected AirportController Airport { get; }

    protected FacilityController Facility(string id) => Airport.GetFacilityController(id)!;

    protected static SubGoalModel Sub(string lhsType, string lhsArguments, double target,
        MathComparisonOperator comparison = MathComparisonOperator.greaterThanEquals) => new()
    {
        lhsType = lhsType,
        lhsArguments = lhsArguments,
        rhsType = ConstantNumber.DYNAMIC_NUMBER_ID,
        rhsArguments = TestNumberText.Of(target),
        comparison = comparison,
    };

    protected static GoalController Goal(params SubGoalModel[] subGoals) =>
        new(new GoalModel { id = "g", subGoals = subGoals, awardables = [] }, 0);

    /// <summary>Makes the open facility produce: output a cycle, cycle length, seconds already run.</summary>
    protected void Produce(string id, double output, double cycle, double elapsed, bool automated)
    {
        var facility = Facility(id);
        var row = facility.model!.ranks[facility.rank];
        row.outputs = [new LinearCurveSegment(-1, 0, output)];
        row.cycleDuration = cycle;
        facility.InitializeFacilityCurvesForCurrentRank();
        facility.elapsedCycle = elapsed;
        facility.isAutomated = automated;
        facility.isRunning = true;
        facility.baseCriticalChance = 0;
        Assert.Equal(output, facility.outputPerCycle, 9);
    }

    /// <summary>An owned, automated aircraft bringing in customers at that rate a second.</summary>
    protected AircraftController Fly(double customersPerSecond)
    {
        var aircraft = new AircraftController(Plane(customersPerSecond * 10)) { rawLevel = 1, isAutomated = true, isRunning = true, baseCriticalChance = 0 };
        Airport.aircrafts.generators.Add(aircraft);
        Assert.Equal(customersPerSecond, aircraft.outputPerSecond, 9);
        return aircraft;
    }

    private static AircraftModel Plane(double output = 1) => new()
    {
        id = "plane",
        isLinear = true,
        ranks = [.. new[] { 100.0, 200, 400 }.Select((price, r) => new AircraftRankModel
        {
            normalVariant = new AircraftVariantModel { rank = r, primaryOutput = output, cycleDuration = 10 },
            premiumVariant = new AircraftVariantModel { rank = r, isPremium = true, primaryOutput = output, cycleDuration = 10 },
            cost = new SingleCurrencyCost($"cash@{AirportID}", price),
        })],
    };

    private static CosmeticMapModel Cosmetic(string name, params (string Currency, double Price)[] ranks) => new()
    {
        id = $"{name}@{AirportID}",
        ranks = [.. ranks.Select(r => new CosmeticRankModel { cost = new SingleCurrencyCost($"{r.Currency}@{AirportID}", r.Price) })],
    };
}
