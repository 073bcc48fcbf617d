using Orvia.DynamicNumbers;
using Vantor;

namespace Orvia.Tests.Simulation.Numbers;

/// <summary>
/// The number fixture with staff cards of each type, the gameplay data system serving them, and
/// airport switches as the game announces them.
/// </summary>
public class PlayerNumberFixture : NumberFixture
{
    public PlayerNumberFixture()
    {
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

    /// <summary>Switches airports as the game does: announced before, and after the new one is current.</summary>
    protected static void SwitchTo(AirportController airport)
    {
        Messenger.Dispatch(NumberMessages.CHANGING_AIRPORT);
        Install(airport);
        Messenger.Dispatch(NumberMessages.CHANGED_AIRPORT);
    }

}
