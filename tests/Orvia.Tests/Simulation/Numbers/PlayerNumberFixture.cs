using Engine.Device;
using Orvia.DynamicNumbers;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

/// <summary>
/// The airport fixture with staff cards of each type, the gameplay data system serving them, and
/// numbers made through their type ids whose value changes are recorded and which end with the test.
/// </summary>
public class PlayerNumberFixture : AirportFixture
{
    private readonly bool previousRunning = ApplicationInfo.IsRunning;
    private readonly List<DynamicNumber> numbers = [];

    public PlayerNumberFixture()
    {
        // Airport currency names become the current airport's keys only in a running game.
        ApplicationInfo.IsRunning = true;
        LiveEventLinks.Reset();
        Scope.Add<GameplayDataSystem>();
    }

    /// <summary>"chief" a manager usable at a, "clerk" a worker usable at b, "pilot" crew; ranks cost 1, 2, 4 cards.</summary>
    protected static AirportModel StaffModel(string id = AirportID)
    {
        var model = Model(Facility("a", 1), Facility("b"));
        model.id = id;
        model.workerModels = new()
        {
            ["chief"] = Worker("chief", StaffType.manager, "a@test"),
            ["clerk"] = Worker("clerk", StaffType.worker, "b@test"),
            ["pilot"] = Worker("pilot", StaffType.crew, "jet"),
        };
        return model;
    }

    private static WorkerModel Worker(string id, StaffType type, string usableAt) => new()
    {
        id = id,
        staffType = type,
        usableGenerators = [usableAt],
        ranks = [.. new[] { 1.0, 2, 4 }.Select(cards => new WorkerRankModel
        {
            cardCost = cards,
            modifier = new Modifier("output", StackableNumber.Multipier(1), "{thisGenerator}", id),
        })],
    };

    /// <summary>A number made as static data makes it; the test fails when none is made.</summary>
    protected DynamicNumber Create(string typeID, string? argument = null)
    {
        var number = DynamicNumber.CreateInstance(typeID, argument);
        Assert.NotNull(number);
        numbers.Add(number);
        return number;
    }

    /// <summary>Every value the number takes from now on, in order.</summary>
    protected static List<double> Changes(DynamicNumber number)
    {
        var seen = new List<double>();
        number.onValueChanged += n => seen.Add(n.value);
        return seen;
    }

    /// <summary>Switches airports as the game does: announced before, and after the new one is current.</summary>
    protected static void SwitchTo(AirportController airport)
    {
        Messenger.Dispatch(NumberMessages.CHANGING_AIRPORT);
        Install(airport);
        Messenger.Dispatch(NumberMessages.CHANGED_AIRPORT);
    }

    public override void Dispose()
    {
        foreach (var number in numbers) number.Dispose();
        LiveEventLinks.Reset();
        ApplicationInfo.IsRunning = previousRunning;
        base.Dispose();
    }
}
