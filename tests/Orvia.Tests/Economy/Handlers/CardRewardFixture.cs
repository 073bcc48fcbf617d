using Orvia.Economy;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

/// <summary>
/// The airport fixture with the game's handlers of aircraft, staff cards and draws, a record of
/// their messages in order, and helpers that grant through the awarder as the game does.
/// </summary>
public class RewardHandlerFixture : AirportFixture
{
    private static readonly string[] HandlerMessages =
    [
        AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED,
        AircraftController.MESSAGE_AIRCRAFT_LEVELS_INCREASED.originalString,
        AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED.originalString,
        AircraftAwardableHandler.MESSAGE_AIRCRAFT_VARIANTION_UPGRADED,
        AircraftAwardableHandler.MESSAGE_AIRCRAFT_AWARDED,
        StaffCardAwardableHandler.MESSAGE_STAFF_UNLOCKED,
        GachaponAwardableHandler.MESSAGE_GACHAPON_EXPANDED,
    ];

    protected List<(string Name, SmartDictionary Parameters)> HandlerSent { get; } = [];

    public RewardHandlerFixture()
    {
        GachaponData.instance.gachapons = [];
        foreach (var name in HandlerMessages)
        {
            var captured = name;
            Messenger.RegisterObserver(name, this, parameters => HandlerSent.Add((captured, parameters)));
        }
    }

    protected static IAwarder Awarder => OrviaRewardSystem.Awarder!;

    protected IEnumerable<string> SentNames => HandlerSent.Select(m => m.Name);

    /// <summary>Expands once and grants the materialised list, as the game's callers do.</summary>
    protected static List<Awardable> ExpandAndGrant(params Awardable[] items)
    {
        var expanded = Awarder.Expand(items).ToList();
        Awarder.Award(expanded, "test", "test", "tx");
        return expanded;
    }

    protected static void Grant(Awardable item) => Awarder.Award("test", "test", "tx", item);

    protected ScriptedGachaponSystem AddGachaponSystem(params int[] starConversion)
    {
        var system = Scope.Add<ScriptedGachaponSystem>();
        system.StarConversion.AddRange(starConversion);
        return system;
    }

    public override void Dispose()
    {
        GachaponData.instance.gachapons = [];
        base.Dispose();
    }
}
